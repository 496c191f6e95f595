/*
 * Ends the path of a user who declines advertising. GDPRUI.ActivateLastScreen writes the choices
 * into the fields and shows the panel; accepting records the advertising choice, and cancelling
 * goes back to the settings.
 */
using DipDye.Platform;

namespace KivoSdk.UI.GDPR;

/// <summary>Confirms that the user's data is not shared for advertising.</summary>
public sealed class UIDidNotSharePanelGDPR : GDPRScreen
{
    public bool AdConsentGiven;
    public bool AnalyticConsentGiven;
    public bool IsForFirstConsent;
    public Text? TitleText;
    public Text? DescText;
    public Text? BackButtonText;
    public Text? ConfirmText;

    protected override void OnFirstEnable() => GDPRTexts.FillFromStore(FillTexts, nameof(UIDidNotSharePanelGDPR));

    public override void FillTexts(GDPRLocalization t)
    {
        GDPRTexts.Fill(TitleText, t.warning_result_title);
        GDPRTexts.Fill(DescText, t.warning_result_desc);
        GDPRTexts.Fill(BackButtonText, t.warning_result_accept_button);
        GDPRTexts.Fill(ConfirmText, t.warning_result_confirm);
    }

    public void OnCancelButtonClicked() => UI?.ActivateSettingsPanel();

    public void OnAcceptButtonClicked()
    {
        // Only the advertising flag is recorded; arriving from the warning screen it is false.
        KivoSdk.GDPR.GiveConsent(AdConsentGiven);
        UI?.DeactivateAllScreens();
        // DeactivateAllScreens does not touch the banner, so it outlives this panel.
        UI?.ActivateSupportBanner();
    }
}
