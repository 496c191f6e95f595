using DipDye.Platform;

namespace KivoSdk.UI.GDPR;

/// <summary>Tells the user how to have their data deleted.</summary>
public sealed class UIDeleteGDPR : GDPRScreen
{
    public Text? TitleText;
    public Text? DescText;
    public Text? BackButtonText;
    public bool AdsConsent;
    public bool AnalyticsConsent;

    protected override void OnFirstEnable() => GDPRTexts.FillFromStore(FillTexts, nameof(UIDeleteGDPR));

    public override void FillTexts(GDPRLocalization t)
    {
        GDPRTexts.Fill(TitleText, t.delete_title);
        GDPRTexts.Fill(DescText, t.delete_desc);
        GDPRTexts.Fill(BackButtonText, t.am_back_btn);
    }

    /// <summary>A link in the text: opened as a web address (http and https only).</summary>
    public void OnLinkClicked(string link) => OpenUrl(link);

    public void OnClose() => UI?.ActivateSettingsPanel();
}
