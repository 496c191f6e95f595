/*
 * Reads two switches on save and either records consent at once, when both are on, or hands both
 * states to the warning screen.
 */
namespace KivoSdk.UI.GDPR;

/// <summary>A consent screen with advertising and analytics switches.</summary>
public sealed class UIFirstConsentGDPR : GDPRScreen
{
    public UIToggleButton? AdvertisingToggle;
    public UIToggleButton? AnalyticsToggle;

    public void OnToggleAdvertising() => AdvertisingToggle?.Toggle();

    public void OnToggleAnalytics() => AnalyticsToggle?.Toggle();

    public void OnSaveButtonClicked()
    {
        // Comparing with true makes a missing switch count as off, so it leads to the warning.
        bool ads = AdvertisingToggle?.State == true;
        bool analytics = AnalyticsToggle?.State == true;
        if (ads && analytics)
        {
            gameObject.SetActive(false);
            KivoSdk.GDPR.GiveConsent(true);
        }
        else
        {
            UI?.ActivateWarningScreen(ads, analytics, true);
        }
    }

    public void OnBackButtonClicked() => UI?.ActivateLearnMoreScreen();
}
