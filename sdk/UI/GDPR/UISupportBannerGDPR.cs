using DipDye.Platform;

namespace KivoSdk.UI.GDPR;

/// <summary>A small strip that asks a user who declined to allow data sharing.</summary>
public sealed class UISupportBannerGDPR : GDPRScreen
{
    public const string DefaultText = "Support us by allowing data sharing";

    public Text? Text;

    protected override void OnFirstEnable()
    {
        var texts = GDPRTexts.Read();
        if (texts is null || Text is null)
        {
            return;
        }
        Text.text = string.IsNullOrEmpty(texts.banner_desc) ? DefaultText : GDPRTexts.Unescape(texts.banner_desc);
    }

    public void OnPrivacyButtonClicked()
    {
        gameObject.SetActive(false);
        UI?.ActivateSettingsPanel();
    }

    public void OnCloseButtonClicked() => gameObject.SetActive(false);
}
