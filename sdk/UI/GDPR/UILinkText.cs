using DipDye.Platform;

namespace KivoSdk.UI.GDPR;

/// <summary>A label that is a web address; tapping it opens that address.</summary>
public sealed class UILinkText : KivoBehaviour
{
    public Text? _text;

    protected override void Awake() => _text = gameObject.GetComponent<Text>();

    public void OnLinkClicked()
    {
        if (_text is not null)
        {
            engine.Application.OpenURL(_text.text.Trim());
        }
    }
}
