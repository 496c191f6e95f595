/*
 * Runs the opening consent step: three switches start off, and each flip recomputes whether the
 * start button can be pressed. Accepting with advertising on records consent and closes the
 * screens; with it off, the warning screen takes over. Texts are filled once, on first enable,
 * while the switches are cleared again whenever the screen is disabled.
 */
using DipDye.Platform;

namespace KivoSdk.UI.GDPR;

/// <summary>The first consent screen: privacy, advertising and age switches and a start button.</summary>
public sealed class UIInitialGDPR : GDPRScreen
{
    public Text? TitleText;
    public Text? DescText;
    public Text? RowAdvertisingText;
    public Text? RowAnalyticsText;
    public Text? RowPrivacyText;
    public Text? AcceptButtonText;
    public UIToggleButton? PelluPrivacyToggle;
    public UIToggleButton? AdsToggle;
    public UIToggleButton? AgeToggle;
    public Button? StartButton;

    protected override void OnFirstEnable()
    {
        AllOff();
        GDPRTexts.FillFromStore(FillTexts, nameof(UIInitialGDPR));
        // Has to follow the fill, since a stored title may bring the placeholder back in. An empty
        // product name simply removes the placeholder.
        GDPRTexts.ReplaceGameName(TitleText, UI?.ProductName ?? "");
    }

    /// <summary>
    /// Clearing on the way out means a later showing starts with nothing agreed to.
    /// </summary>
    protected override void OnDisable() => AllOff();

    public override void FillTexts(GDPRLocalization t)
    {
        GDPRTexts.Fill(TitleText, t.initial_text_title);
        GDPRTexts.Fill(DescText, t.initial_text_desc);
        GDPRTexts.Fill(RowPrivacyText, t.initial_text_privacy_policy);
        GDPRTexts.Fill(RowAdvertisingText, t.initial_text_ads_consent);
        GDPRTexts.Fill(RowAnalyticsText, t.initial_text_analytics);
        GDPRTexts.Fill(AcceptButtonText, t.initial_text_accept_button);
    }

    public void OnTogglePrivacy() => Flip(PelluPrivacyToggle);

    public void OnToggleAds() => Flip(AdsToggle);

    public void OnToggleAnalytics() => Flip(AgeToggle);

    public void OnAcceptButton()
    {
        // Only a button that exists and is disabled blocks the handler; without a StartButton the
        // call goes through.
        if (StartButton is { interactable: false })
        {
            return;
        }
        if (AdsToggle?.State == true)
        {
            KivoSdk.GDPR.GiveConsent(true);
            UI?.DeactivateAllScreens();
        }
        else
        {
            // The state of AgeToggle travels on as the analytics choice.
            UI?.ActivateWarningScreen(false, AgeToggle?.State == true, false);
        }
    }

    public void OnPrivacyPolicyButton() => OpenPage("/privacy");

    public void OnAdLinkButton() => OpenPage("/consent");

    public void OnAnalyticsButton() => OpenPage("/terms");

    private void Flip(UIToggleButton? toggle)
    {
        toggle?.Toggle();
        RefreshStart();
    }

    private void AllOff()
    {
        PelluPrivacyToggle?.SetState(false);
        AdsToggle?.SetState(false);
        AgeToggle?.SetState(false);
        // SetState does not touch the start button, so it is recomputed here and ends up disabled.
        RefreshStart();
    }

    // Privacy and age are required; advertising is the user's free choice.
    private void RefreshStart()
    {
        if (StartButton is not null)
        {
            // A missing switch compares as not true, which keeps the button disabled for good.
            StartButton.interactable = PelluPrivacyToggle?.State == true && AgeToggle?.State == true;
        }
    }
}
