/*
 * Keeps the consent screens of one canvas and shows them by switching their scene objects on and
 * off. The activating methods that show a main screen first clear the others through
 * DeactivateAllScreens, then hand their target to Show, so a screen change starts from an empty
 * canvas. The support banner stands outside this: it is neither cleared nor reported by Showing.
 * Screens come back here through GDPRScreen.UI, as when the delete screen closes and asks for the
 * settings panel.
 */
using DipDye.Platform;

namespace KivoSdk.UI.GDPR;

/// <summary>Switches the consent screens on its canvas; each screen is shown by activating its object.</summary>
public sealed class GDPRUI : AutoSingletonMono<GDPRUI>
{
    public UIInitialGDPR? InitialScreen;
    public UIWarningGDPR? WarningScreen;
    public UISupportBannerGDPR? SupportBanner;
    public UIDidNotSharePanelGDPR? LastScreen;
    public UISettingsPanelGDPR? SettingsPanelOff;
    public UISettingsPanelGDPROn? SettingsPanelOn;
    public UIDeleteGDPR? DeletePanel;
    public UILearnMoreGDPR? LearnMoreScreen;
    public UIFirstConsentGDPR? FirstConsentScreen;

    /// <summary>Put in place of "[REPLACE_GAME_NAME]" in the titles.</summary>
    public string ProductName = "";

    /// <summary>
    /// Null until Awake has run, so Canvas gives nothing useful before then.
    /// </summary>
    private Canvas? _canvas;

    public Canvas? Canvas => _canvas;

    protected override void Awake()
    {
        base.Awake();
        _canvas = gameObject.GetComponent<Canvas>();
    }

    public void DeactivateAllScreens()
    {
        // The support banner is left as it is.
        Hide(InitialScreen);
        Hide(WarningScreen);
        Hide(LastScreen);
        Hide(SettingsPanelOn);
        Hide(SettingsPanelOff);
        Hide(DeletePanel);
        Hide(LearnMoreScreen);
        Hide(FirstConsentScreen);
    }

    public void ActivateInitialScreen() => Only(InitialScreen);

    public void ActivateFirstConsentScreen() => Only(InitialScreen);

    public void ActivateWarningScreen(bool adOption, bool analyticOption, bool isForFirstConsent)
    {
        // Clearing comes before the null check, so a canvas without a warning screen ends up with
        // the other screens hidden and an error logged.
        DeactivateAllScreens();
        if (WarningScreen is null)
        {
            Missing(nameof(WarningScreen));
            return;
        }
        // The choices are set before Show, so they are already in place when activation leads to
        // the screen's OnEnable.
        WarningScreen.AdConsentGiven = adOption;
        WarningScreen.AnalyticConsentGiven = analyticOption;
        WarningScreen.IsForFirstConsent = isForFirstConsent;
        Show(WarningScreen);
    }

    public void ActivateLastScreen(bool adConsent, bool analyticsConsent)
    {
        DeactivateAllScreens();
        if (LastScreen is null)
        {
            Missing(nameof(LastScreen));
            return;
        }
        LastScreen.AdConsentGiven = adConsent;
        LastScreen.AnalyticConsentGiven = analyticsConsent;
        Show(LastScreen);
    }

    public void ActivateSettingsPanel()
    {
        DeactivateAllScreens();
        // The pattern also fails on a null result, so a session with no consent answer gets the
        // "off" panel, just like one with AdsConsent false. Only the ads answer decides; analytics
        // consent plays no part.
        if (KivoSdk.GDPR.SessionConsentResult is { AdsConsent: true })
        {
            Show(SettingsPanelOn);
        }
        else
        {
            Show(SettingsPanelOff);
        }
    }

    public void ActivateDeleteScreen() => Only(DeletePanel);

    /// <summary>
    /// Uses Show rather than Only, so the banner joins whatever screen is up instead of replacing
    /// it. It goes away through its own button handlers.
    /// </summary>
    public void ActivateSupportBanner() => Show(SupportBanner);

    public void ActivateLearnMoreScreen() => DeactivateAllScreens();

    public void ActivateConsentScreen() => DeactivateAllScreens();

    // This build has no partners, access or pop-up screens: these calls only clear what is shown, and what
    // they are given has nowhere to go.
    public void ActivatePartnersPanel(bool toAnalytics)
    {
        _ = toAnalytics;
        DeactivateAllScreens();
    }

    public void ActivateAccessModifyScreen(bool adsConsent, bool analyticsConsent)
    {
        _ = adsConsent;
        _ = analyticsConsent;
        DeactivateAllScreens();
    }

    public void ActivatePopup(string title, string desc)
    {
        _ = title;
        _ = desc;
    }

    public void ShowPopup(string title, string desc)
    {
        _ = title;
        _ = desc;
    }

    /// <summary>The debug console's entry to the privacy settings.</summary>
    public void ShowGDPRSettings() => ActivateSettingsPanel();

    /// <summary>The screen that is showing, or null.</summary>
    public GDPRScreen? Showing =>
        Up(InitialScreen) ?? Up(WarningScreen) ?? Up(LastScreen) ?? Up(SettingsPanelOn) ?? Up(SettingsPanelOff)
        ?? Up(DeletePanel) ?? Up(LearnMoreScreen) ?? Up(FirstConsentScreen);

    /// <summary>
    /// Reads the object's own active flag, not its parents', so a screen under an inactive parent
    /// still counts as showing.
    /// </summary>
    private static GDPRScreen? Up(GDPRScreen? screen) => screen is not null && screen.gameObject.activeSelf ? screen : null;

    private void Only(GDPRScreen? screen)
    {
        // This hides the target too, so asking for a screen that is already up switches it off and
        // on again, and its OnEveryEnable work is repeated.
        DeactivateAllScreens();
        Show(screen);
    }

    /// <summary>
    /// An unassigned screen is skipped silently here, because clearing runs over screens a canvas
    /// may lack; Show is where a missing one is logged.
    /// </summary>
    private static void Hide(GDPRScreen? screen) => screen?.gameObject.SetActive(false);

    private void Show(GDPRScreen? screen)
    {
        if (screen is null)
        {
            Missing("screen");
            return;
        }
        screen.gameObject.SetActive(true);
    }

    private static void Missing(string what) => Log.Instance.Error("Consent canvas has no " + what + ".", "GDPRUI");
}
