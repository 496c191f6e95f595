/*
 * Asks for a second thought before advertising is declined. GDPRUI.ActivateWarningScreen sets the
 * flags before showing it; cancel opens the settings, and accept depends on the advertising flag
 * alone.
 */
using DipDye.Platform;

namespace KivoSdk.UI.GDPR;

/// <summary>Shown when the user declines advertising: go back to the settings, or confirm.</summary>
public sealed class UIWarningGDPR : GDPRScreen
{
    public bool AdConsentGiven;
    public bool AnalyticConsentGiven;
    public bool IsForFirstConsent;
    public Text? TitleText;
    public Text? DescText;
    public Text? BackButtonText;
    public Text? ConfirmText;

    protected override void OnFirstEnable() => GDPRTexts.FillFromStore(FillTexts, nameof(UIWarningGDPR));

    public override void FillTexts(GDPRLocalization t)
    {
        GDPRTexts.Fill(TitleText, t.warning_title);
        GDPRTexts.Fill(DescText, t.warning_desc);
        GDPRTexts.Fill(BackButtonText, t.warning_accept_button);
        GDPRTexts.Fill(ConfirmText, t.warning_confirm);
    }

    public void OnCancelButtonClicked() => UI?.ActivateSettingsPanel();

    public void OnAcceptButtonClicked()
    {
        // True when the user allowed advertising but left analytics off on the two-switch screen;
        // consent is then recorded directly, without the last screen.
        if (AdConsentGiven)
        {
            UI?.DeactivateAllScreens();
            KivoSdk.GDPR.GiveConsent(true);
        }
        else
        {
            UI?.ActivateLastScreen(false, true);
        }
    }
}
