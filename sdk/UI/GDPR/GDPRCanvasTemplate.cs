/*
 * Assembles the consent interface as a tree of scene objects and hands its parts to one GDPRUI
 * component. Register stores Build under the template name; Build makes the canvas, calls one
 * builder method per screen, then puts the built-in texts for the device's language over the
 * English ones. Each builder except the banner's starts with Screen, then adds controls wired to
 * the returned component's methods. Object names matter, because Build finds some link labels by
 * them. Labels and switch rows are placed by their top edge, down from the card's top; buttons and
 * links by their centre, up from its bottom.
 */
using System.Numerics;
using DipDye.Platform;
using static KivoSdk.UI.CanvasBuilder;

namespace KivoSdk.UI.GDPR;

/// <summary>
/// The "Prefabs/GDPRCanvas" template: one canvas above the game with every consent screen on it, all hidden;
/// the texts written here are the ones shown when the backend sends none.
/// </summary>
public static class GDPRCanvasTemplate
{
    public const string TemplateName = "Prefabs/GDPRCanvas";
    public const int SortingOrder = 900;

    /// <summary>
    /// Button derives the look from the height: 140 gives a corner radius of 70 and a font of 54,
    /// the cap, since 140 × 0.4 is 56. The link height of 90 gives a font of 36.
    /// </summary>
    private static readonly Vector2 s_wide = new(700, 140);
    private static readonly Vector2 s_link = new(700, 90);

    /// <summary>
    /// Builds nothing yet: the lambda keeps productName and runs Build with the engine it is given,
    /// so the device's language is read at build time, not at registration.
    /// </summary>
    public static void Register(Engine engine, string productName) =>
        engine.Templates.Register(TemplateName, e => Build(e, productName));

    /// <summary>
    /// Only ProductName is set while GDPRUI is being added; the screen references are assigned
    /// afterwards, so code that runs as the component is added cannot rely on them. When Choose
    /// returns null, the pattern below does not match and the English texts stay.
    /// </summary>
    public static GameObject Build(Engine engine, string productName)
    {
        var (go, _) = Canvas(engine, "GDPRCanvas", SortingOrder);
        var ui = go.AddComponent<GDPRUI>(u => u.ProductName = productName);
        var t = go.transform;
        ui.InitialScreen = Initial(engine, t);
        ui.WarningScreen = Warning(engine, t);
        ui.LastScreen = DidNotShare(engine, t);
        ui.SettingsPanelOff = SettingsOff(engine, t);
        ui.SettingsPanelOn = SettingsOn(engine, t);
        ui.DeletePanel = Delete(engine, t);
        ui.LearnMoreScreen = LearnMore(engine, t);
        ui.FirstConsentScreen = FirstConsent(engine, t);
        ui.SupportBanner = Banner(engine, t);
        // The texts written below are English; the device's language replaces them where the game has it.
        if (GDPRBuiltInTexts.Choose(engine) is var (texts, privacyWord, termsWord))
        {
            // The screens are already inactive at this point, so the search has to include
            // inactive objects.
            foreach (var screen in go.GetComponentsInChildren<GDPRScreen>(includeInactive: true))
            {
                // A direct call, made while the screen is still hidden, so it does not use up the
                // screen's first showing; OnFirstEnable still runs later.
                screen.FillTexts(texts);
            }
            // Some links have no field of their own on their screens.
            foreach (var label in go.GetComponentsInChildren<Text>(includeInactive: true))
            {
                // A link's text sits on a child called "Label", so the parent's name identifies
                // the link. "PartnersLink" exists on both the initial screen and the switched-off
                // settings panel, and both get partners_title. Renaming a link in its builder
                // without changing this switch would leave it in English.
                var link = label.transform.parent?.gameObject.name;
                // Labels under any other parent pass null here, including those FillTexts has just
                // filled.
                GDPRTexts.Fill(label, link switch
                {
                    "PartnersLink" => texts.partners_title,
                    "StopSharingLink" => texts.privacy_row_2,
                    "PrivacyLink" => privacyWord,
                    "TermsLink" => termsWord,
                    _ => null,
                });
            }
        }
        return go;
    }

    /// <summary>
    /// Makes the frame of a modal screen and returns its component; the caller fills the card. The
    /// card is 940 wide on the 1080 canvas, and height is its design height, which FittedCard
    /// scales down in small windows.
    /// </summary>
    private static T Screen<T>(Engine engine, Transform parent, string name, float height, out Transform card) where T : GDPRScreen, new()
    {
        var go = Backdrop(engine, name, parent);
        // Hidden before the screen exists, so that its first showing is the one that fills the labels.
        go.SetActive(false);
        card = FittedCard(engine, go.transform, new Vector2(940, height)).transform;
        // The component goes on the backdrop, not on the card, so switching its object on or off
        // takes the dimming and the card with it.
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Adds a labelled switch row to the card and returns the toggle, which shares the track's
    /// object with the Button that receives the tap. Callers pass screen members as the out
    /// argument, so those must stay fields; a property would not compile.
    /// </summary>
    private static UIToggleButton Switch(Engine engine, Transform card, string name, string text, float top, Action onClick, out Text label)
    {
        var (l, parts) = SwitchRow(engine, name, card, text, top, () => onClick());
        label = l;
        return parts.Track.gameObject.AddComponent<UIToggleButton>(tb =>
        {
            tb.Base = parts.Track;
            tb.Knob = parts.Knob;
            // Both states get the same shape, with a radius of half the 80-high track, so the
            // sprite alone does not tell on from off.
            tb.TurnedOffSprite = UISprites.RoundedRect(40);
            tb.TurnedOnSprite = UISprites.RoundedRect(40);
        });
    }

    private static UIInitialGDPR Initial(Engine engine, Transform parent)
    {
        var s = Screen<UIInitialGDPR>(engine, parent, "InitialScreen", 1560, out var card);
        // The placeholder stays in the text here; the product name itself is given only to GDPRUI.
        s.TitleText = Label(engine, "Title", card, "Welcome to " + GDPRTexts.GameNamePlaceholder, 60, Ink, 70, 110);
        s.DescText = Label(engine, "Desc", card,
            "We and our partners use data from your device to show you ads, to measure them and to improve the game. Please tell us what you agree to.",
            38, Muted, 200, 330);
        s.PelluPrivacyToggle = Switch(engine, card, "PrivacyRow", "I accept the Privacy Policy", 580, s.OnTogglePrivacy, out s.RowPrivacyText);
        s.AdsToggle = Switch(engine, card, "AdsRow", "Personalised advertising", 730, s.OnToggleAds, out s.RowAdvertisingText);
        // The age row is wired to OnToggleAnalytics and its label is RowAnalyticsText, so a change
        // to either of those shows up on this row.
        s.AgeToggle = Switch(engine, card, "AgeRow", "I am 16 years or older", 880, s.OnToggleAnalytics, out s.RowAnalyticsText);
        // Three links of width 290, centred at -300, 0 and 300, leave gaps of 10 and reach from
        // -445 to 445, inside the card's half-width of 470.
        Link(engine, "PrivacyLink", card, "Privacy Policy", new Vector2(290, 80), 400, s.OnPrivacyPolicyButton, -300);
        Link(engine, "PartnersLink", card, "Our partners", new Vector2(290, 80), 400, s.OnAdLinkButton);
        Link(engine, "TermsLink", card, "Terms", new Vector2(290, 80), 400, s.OnAnalyticsButton, 300);
        var (start, label) = Button(engine, "StartButton", card, "Start playing", Primary, Color.white, s_wide, 170, s.OnAcceptButton);
        s.StartButton = start;
        s.AcceptButtonText = label;
        return s;
    }

    private static UIWarningGDPR Warning(Engine engine, Transform parent)
    {
        var s = Screen<UIWarningGDPR>(engine, parent, "WarningScreen", 1000, out var card);
        s.TitleText = Label(engine, "Title", card, "Are you sure?", 60, Ink, 70, 110);
        s.DescText = Label(engine, "Desc", card,
            "Without data sharing the ads you see will be less relevant to you, and you help us less to keep the game free.", 38, Muted, 200, 360);
        // The large button is the way back and calls the cancel handler; confirming is the plain
        // link below it. Their centres at 290 and 140 leave 35 between the button's lower edge at
        // 220 and the link's upper edge at 185.
        s.BackButtonText = Button(engine, "BackButton", card, "Back to my choices", Primary, Color.white, s_wide, 290, s.OnCancelButtonClicked).label;
        s.ConfirmText = Link(engine, "ConfirmButton", card, "Yes, I am sure", s_link, 140, s.OnAcceptButtonClicked).label;
        return s;
    }

    private static UIDidNotSharePanelGDPR DidNotShare(Engine engine, Transform parent)
    {
        var s = Screen<UIDidNotSharePanelGDPR>(engine, parent, "DidNotShareScreen", 1000, out var card);
        s.TitleText = Label(engine, "Title", card, "Your data is not shared", 60, Ink, 70, 110);
        s.DescText = Label(engine, "Desc", card,
            "We will not share your data for advertising. You can change this at any time in the privacy settings.", 38, Muted, 200, 360);
        // Here the cancel handler sits behind "Privacy settings" and the accept handler behind
        // "Continue", so BackButtonText holds the settings wording.
        s.BackButtonText = Button(engine, "BackButton", card, "Privacy settings", Primary, Color.white, s_wide, 290, s.OnCancelButtonClicked).label;
        s.ConfirmText = Link(engine, "ConfirmButton", card, "Continue", s_link, 140, s.OnAcceptButtonClicked).label;
        return s;
    }

    private static UISettingsPanelGDPR SettingsOff(Engine engine, Transform parent)
    {
        var s = Screen<UISettingsPanelGDPR>(engine, parent, "SettingsPanelOff", 1400, out var card);
        s.TitleText = Label(engine, "Title", card, "Privacy settings", 60, Ink, 70, 110);
        s.DescText = Label(engine, "Desc", card,
            "You do not share your data for advertising. Turn it on to help us keep the game free.", 38, Muted, 200, 280);
        s.AdvertisingToggle = Switch(engine, card, "AdsRow", "Share data for advertising", 510, s.OnToggleAdvertising, out s.AdvertisingToggleText);
        // The three links are 110 apart and 90 high, which leaves 20 between them. The switch row
        // ends 640 below the top, and this link starts at 715 (1400 - 640 - 45).
        Link(engine, "PartnersLink", card, "Our partners", s_link, 640, s.OnLinkClicked);
        s.AccessOrModifyText = Link(engine, "AccessModifyLink", card, "Access or modify my data", s_link, 530, s.OnAccessModifyClicked).label;
        s.DeleteMyDataText = Link(engine, "DeleteLink", card, "Delete my data", s_link, 420, s.OnDeleteMyDataClicked).label;
        s.ButtonText = Button(engine, "SaveButton", card, "Save my choice", Primary, Color.white, s_wide, 170, s.OnSaveButtonClicked).label;
        return s;
    }

    private static UISettingsPanelGDPROn SettingsOn(Engine engine, Transform parent)
    {
        var s = Screen<UISettingsPanelGDPROn>(engine, parent, "SettingsPanelOn", 1300, out var card);
        s.TitleText = Label(engine, "Title", card, "Privacy settings", 60, Ink, 70, 110);
        s.DescText = Label(engine, "Desc", card,
            "You share your data with us and our partners for advertising. Thank you for helping us keep the game free.", 38, Muted, 200, 560);
        // This panel has no switch; withdrawing goes through this link, whose wording Build takes
        // from privacy_row_2.
        Link(engine, "StopSharingLink", card, "Stop sharing my data", s_link, 360, s.OnHyperLinkClicked);
        s.ButtonText = Button(engine, "SaveButton", card, "Close", Primary, Color.white, s_wide, 170, s.OnSaveButtonClicked).label;
        return s;
    }

    private static UIDeleteGDPR Delete(Engine engine, Transform parent)
    {
        var s = Screen<UIDeleteGDPR>(engine, parent, "DeletePanel", 1100, out var card);
        s.TitleText = Label(engine, "Title", card, "Delete my data", 60, Ink, 70, 110);
        s.DescText = Label(engine, "Desc", card,
            "To have the data we keep about you deleted, send us a request on our privacy page:", 38, Muted, 200, 260);
        // The address is read once, at build time, and is itself the visible label.
        var url = Settings.Instance.PageUrl("/request");
        // Link needs a handler before its label exists, but the real handler belongs to a
        // component on that label. An empty action is passed first, then removed and replaced by
        // OnLinkClicked.
        var (linkButton, linkLabel) = Link(engine, "RequestLink", card, url, s_link, 480, () => { });
        var linkText = linkLabel.gameObject.AddComponent<UILinkText>();
        linkButton.onClick.RemoveAllListeners();
        linkButton.onClick.AddListener(linkText.OnLinkClicked);
        s.BackButtonText = Button(engine, "BackButton", card, "Back", Primary, Color.white, s_wide, 170, s.OnClose).label;
        return s;
    }

    private static UILearnMoreGDPR LearnMore(Engine engine, Transform parent)
    {
        var s = Screen<UILearnMoreGDPR>(engine, parent, "LearnMoreScreen", 1500, out var card);
        s.GameTitle = Label(engine, "Title", card, GDPRTexts.GameNamePlaceholder + " and your data", 56, Ink, 70, 110);
        s.DescText = Label(engine, "Desc", card, "This is what we use your data for:", 38, Muted, 200, 120);
        // The inset of 90 instead of the default 60 sets the bullets 30 further in than the
        // paragraphs. Tops 100 apart with a height of 90 leave 10 between rows.
        s.Row1Text = Label(engine, "Row1", card, "• Showing ads that suit you", 38, Ink, 340, 90, TextAnchor.MiddleLeft, 90);
        s.Row2Text = Label(engine, "Row2", card, "• Measuring how ads perform", 38, Ink, 440, 90, TextAnchor.MiddleLeft, 90);
        s.Row3Text = Label(engine, "Row3", card, "• Making the game better", 38, Ink, 540, 90, TextAnchor.MiddleLeft, 90);
        s.Desc2Text = Label(engine, "Desc2", card, "You can change your choice at any time.", 36, Muted, 680, 200);
        s.AcceptButtonText = Button(engine, "PrivacySettingsButton", card, "Privacy settings", Primary, Color.white, s_wide, 170, s.OnPrivacySettingsButtonClicked).label;
        return s;
    }

    private static UIFirstConsentGDPR FirstConsent(Engine engine, Transform parent)
    {
        var s = Screen<UIFirstConsentGDPR>(engine, parent, "FirstConsentScreen", 1000, out var card);
        Label(engine, "Title", card, "Your choices", 60, Ink, 70, 110);
        // The row labels are discarded, so the screen component receives only the toggles from
        // these calls.
        s.AdvertisingToggle = Switch(engine, card, "AdsRow", "Advertising", 240, s.OnToggleAdvertising, out _);
        s.AnalyticsToggle = Switch(engine, card, "AnalyticsRow", "Analytics", 390, s.OnToggleAnalytics, out _);
        Button(engine, "SaveButton", card, "Save", Primary, Color.white, s_wide, 270, s.OnSaveButtonClicked);
        Link(engine, "BackButton", card, "Back", s_link, 120, s.OnBackButtonClicked);
        return s;
    }

    /// <summary>
    /// Builds a strip without a backdrop, so it does not dim the game or catch taps outside itself.
    /// That is why Screen is not used.
    /// </summary>
    private static UISupportBannerGDPR Banner(Engine engine, Transform parent)
    {
        // Above the banner strip whatever the window.
        var strip = Panel(engine, "SupportBanner", parent.AddSafeArea("Support Banner Area").transform, Ink, 36);
        strip.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(1020, 200));
        // Switched off before the component is added, in the same order as in Screen, so that
        // OnEnable waits until the banner is first shown.
        strip.gameObject.SetActive(false);
        var s = strip.gameObject.AddComponent<UISupportBannerGDPR>();
        var text = Label(engine, "Text", strip.transform, "Help us keep the game free: allow data sharing", 36, Color.white, 20, 80);
        s.Text = text;
        // The strip is 200 high: the text takes 20 to 100 from the top, and the buttons 110 to
        // 190. Across, this button spans -360 to 120 and the close button 200 to 400.
        s.PrivacyButtonText = Button(engine, "PrivacyButton", strip.transform, "Privacy settings", Primary, Color.white, new Vector2(480, 80), 50, s.OnPrivacyButtonClicked, -120).label;
        s.CloseButtonText = Button(engine, "CloseButton", strip.transform, "Close", new Color(1, 1, 1, 0.18f), Color.white, new Vector2(200, 80), 50, s.OnCloseButtonClicked, 300).label;
        return s;
    }
}
