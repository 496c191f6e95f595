namespace KivoSdk.UI.GDPR;

/// <summary>A consent screen: shown and hidden through its scene object; its labels are filled the first time it shows.</summary>
public abstract class GDPRScreen : KivoBehaviour
{
    private bool _shownOnce;

    protected static GDPRUI? UI => GDPRUI.Instance;

    protected override void OnEnable()
    {
        if (!_shownOnce)
        {
            _shownOnce = true;
            OnFirstEnable();
        }
        OnEveryEnable();
    }

    protected virtual void OnFirstEnable()
    {
    }

    protected virtual void OnEveryEnable()
    {
    }

    /// <summary>Puts <paramref name="texts"/> on the screen's labels; an empty text leaves its label as it is.</summary>
    public virtual void FillTexts(GDPRLocalization texts)
    {
    }

    protected void OpenPage(string page) => OpenUrl(Settings.Instance.PageUrl(page));

    protected void OpenUrl(string url) => engine.Application.OpenURL(url);
}
