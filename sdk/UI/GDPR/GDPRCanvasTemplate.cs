/*
 * Builds the consent screens' shared canvas and registers that build as an engine template. Build
 * puts every screen on one canvas, hands each to the GDPRUI on the root, and only then replaces
 * the English words with those of the device's language. Each full-screen builder follows the same
 * path: Screen makes a hidden backdrop, card and column, then small helpers add parts in the order
 * they appear, while click handlers and label fields of the screen component are wired up. The
 * late translation pass finds some labels by object name, so the names given here matter as much
 * as the texts.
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
    /// The height of these sizes is also the height of the row that WideButton and WideLink make,
    /// and Button derives the label size from it: 140 gives 54 (the cap on 140 × 0.4 = 56), 90
    /// gives 36.
    /// </summary>
    private static readonly Vector2 s_wide = new(700, 140);
    private static readonly Vector2 s_link = new(700, 90);

    /// <summary>
    /// Only the product name is captured; the build uses the engine the template system passes in,
    /// not the one registered with.
    /// </summary>
    public static void Register(Engine engine, string productName) =>
        engine.Templates.Register(TemplateName, e => Build(e, productName));

    /// <summary>
    /// Returns the canvas root. All screens must be on it before the translation pass, which walks
    /// the root's children and would miss any added later.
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
            // Reached only when Choose found texts: the tuple pattern fails on null, and the
            // English words then stay. The screens are still inactive here, so without
            // includeInactive the search would skip them.
            foreach (var screen in go.GetComponentsInChildren<GDPRScreen>(includeInactive: true))
            {
                screen.FillTexts(texts);
            }
            // Some links have no field of their own on their screens.
            foreach (var label in go.GetComponentsInChildren<Text>(includeInactive: true))
            {
                // Button names its text object "Label" and gives the caller's name to the object
                // above it, so the parent tells which link a label belongs to. For "PrivacyLink"
                // the parent's name selects privacyWord; renaming the link in its builder without
                // changing this list would lose the translation. "PartnersLink" occurs on two
                // screens and both are served.
                var link = label.transform.parent?.gameObject.name;
                // Fill runs for every label on the canvas, with null for those not listed and also
                // when the language entry lacks a link word.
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

    // Each screen is a card whose inside is one column: its texts and switch rows from the top, its links and
    // button from the bottom, the room between them given to a spring, so the parts follow the card's size.
    private static T Screen<T>(Engine engine, Transform parent, string name, float height, float bottom, out Transform column)
        where T : GDPRScreen, new()
    {
        var go = Backdrop(engine, name, parent);
        // Hidden before the screen exists, so that its first showing is the one that fills the labels.
        go.SetActive(false);
        // Cards are 940 wide; with 60 of padding on each side the column has 820 for its parts.
        var card = FittedCard(engine, go.transform, new Vector2(940, height)).transform;
        column = Column(card, 60, 70, bottom);
        // The component is returned before any label or switch exists, so callers can pass its
        // methods as click handlers and then assign its fields.
        return go.AddComponent<T>();
    }

    /// <summary>
    /// The label comes back through an out parameter so that callers can write it straight into a
    /// field of their screen.
    /// </summary>
    private static UIToggleButton Switch(Engine engine, Transform column, string name, string text, Action onClick, out Text label)
    {
        var (l, parts) = SwitchRow(engine, name, column, text, () => onClick());
        label = l;
        // The toggle goes on the track, the object that also carries the button. Both states get
        // the same shape, its radius of 40 being half the track's height of 80, so the sprites
        // alone do not tell on from off.
        return parts.Track.gameObject.AddComponent<UIToggleButton>(tb =>
        {
            tb.Base = parts.Track;
            tb.Knob = parts.Knob;
            tb.TurnedOffSprite = UISprites.RoundedRect(40);
            tb.TurnedOnSprite = UISprites.RoundedRect(40);
        });
    }

    private static Text Title(Engine engine, Transform column, string text, float size = 60) => Line(engine, "Title", column, text, size, Ink, 110);

    /// <summary>
    /// The row gets a suffix so that the plain name stays on the button, where Build looks for it.
    /// </summary>
    private static (Button button, Text label) WideButton(Engine engine, Transform column, string name, string text, Action onClick) =>
        Button(engine, name, Centred(column, name + " Row", s_wide.Y), text, Primary, Color.white, s_wide, 0, onClick);

    private static (Button button, Text label) WideLink(Engine engine, Transform column, string name, string text, Action onClick) =>
        Link(engine, name, Centred(column, name + " Row", s_link.Y), text, s_link, 0, onClick);

    private static UIInitialGDPR Initial(Engine engine, Transform parent)
    {
        var s = Screen<UIInitialGDPR>(engine, parent, "InitialScreen", 1560, 100, out var column);
        // The placeholder stays in the text here; the real name goes to GDPRUI as ProductName.
        s.TitleText = Title(engine, column, "Welcome to " + GDPRTexts.GameNamePlaceholder);
        Gap(column, 20);
        s.DescText = Line(engine, "Desc", column,
            "We and our partners use data from your device to show you ads, to measure them and to improve the game. Please tell us what you agree to.",
            38, Muted, 330);
        Gap(column, 50);
        s.PelluPrivacyToggle = Switch(engine, column, "PrivacyRow", "I accept the Privacy Policy", s.OnTogglePrivacy, out s.RowPrivacyText);
        Gap(column, 20);
        s.AdsToggle = Switch(engine, column, "AdsRow", "Personalised advertising", s.OnToggleAds, out s.RowAdvertisingText);
        Gap(column, 20);
        // The age question reports through OnToggleAnalytics and keeps its label in
        // RowAnalyticsText, so changes to either affect this row.
        s.AgeToggle = Switch(engine, column, "AgeRow", "I am 16 years or older", s.OnToggleAnalytics, out s.RowAnalyticsText);
        // The fixed parts ask for 1280 of the 1390 units left by the padding (1560 less 70 and
        // 100). A new part has to fit into the remaining 110, or the card must grow.
        Spring(column);
        var links = Centred(column, "Links", 80, 40);
        // At 290 each with two gaps of 40 the three links would need 950, more than the column's
        // 820, so each is sized by its word instead.
        AsWideAsItsWord(Link(engine, "PrivacyLink", links, "Privacy Policy", new Vector2(290, 80), 0, s.OnPrivacyPolicyButton));
        AsWideAsItsWord(Link(engine, "PartnersLink", links, "Our partners", new Vector2(290, 80), 0, s.OnAdLinkButton));
        AsWideAsItsWord(Link(engine, "TermsLink", links, "Terms", new Vector2(290, 80), 0, s.OnAnalyticsButton));
        Gap(column, 120);
        var (start, label) = WideButton(engine, column, "StartButton", "Start playing", s.OnAcceptButton);
        s.StartButton = start;
        s.AcceptButtonText = label;
        return s;
    }

    // A question and its answer: a title, a text, a button and a link under it.
    private static (Text title, Text desc, Text button, Text link) Question(Engine engine, Transform column, string title, string desc,
        string button, Action onButton, string link, Action onLink)
    {
        var t = Title(engine, column, title);
        Gap(column, 20);
        var d = Line(engine, "Desc", column, desc, 38, Muted, 360);
        // With the parts below, 755 of the 835 units on a 1000-high card are taken, so a longer
        // text has about 80 to grow into.
        Spring(column);
        var b = WideButton(engine, column, "BackButton", button, onButton).label;
        Gap(column, 35);
        var l = WideLink(engine, column, "ConfirmButton", link, onLink).label;
        // All four are of type Text, so a swapped order would still compile; callers unpack them
        // as title, description, back button and confirm link.
        return (t, d, b, l);
    }

    /// <summary>
    /// The large button leads back to the choices, and the plain link confirms going on without
    /// sharing.
    /// </summary>
    private static UIWarningGDPR Warning(Engine engine, Transform parent)
    {
        var s = Screen<UIWarningGDPR>(engine, parent, "WarningScreen", 1000, 95, out var column);
        (s.TitleText, s.DescText, s.BackButtonText, s.ConfirmText) = Question(engine, column, "Are you sure?",
            "Without data sharing the ads you see will be less relevant to you, and you help us less to keep the game free.",
            "Back to my choices", s.OnCancelButtonClicked, "Yes, I am sure", s.OnAcceptButtonClicked);
        return s;
    }

    /// <summary>
    /// Here the large button, wired to the cancel handler, offers the privacy settings; the link
    /// accepts and continues.
    /// </summary>
    private static UIDidNotSharePanelGDPR DidNotShare(Engine engine, Transform parent)
    {
        var s = Screen<UIDidNotSharePanelGDPR>(engine, parent, "DidNotShareScreen", 1000, 95, out var column);
        (s.TitleText, s.DescText, s.BackButtonText, s.ConfirmText) = Question(engine, column, "Your data is not shared",
            "We will not share your data for advertising. You can change this at any time in the privacy settings.",
            "Privacy settings", s.OnCancelButtonClicked, "Continue", s.OnAcceptButtonClicked);
        return s;
    }

    private static UISettingsPanelGDPR SettingsOff(Engine engine, Transform parent)
    {
        var s = Screen<UISettingsPanelGDPR>(engine, parent, "SettingsPanelOff", 1400, 100, out var column);
        s.TitleText = Title(engine, column, "Privacy settings");
        Gap(column, 20);
        s.DescText = Line(engine, "Desc", column,
            "You do not share your data for advertising. Turn it on to help us keep the game free.", 38, Muted, 280);
        Gap(column, 30);
        s.AdvertisingToggle = Switch(engine, column, "AdsRow", "Share data for advertising", s.OnToggleAdvertising, out s.AdvertisingToggleText);
        Spring(column);
        // This label is not kept in a field; Build translates it through the link's name.
        WideLink(engine, column, "PartnersLink", "Our partners", s.OnLinkClicked);
        Gap(column, 20);
        s.AccessOrModifyText = WideLink(engine, column, "AccessModifyLink", "Access or modify my data", s.OnAccessModifyClicked).label;
        Gap(column, 20);
        s.DeleteMyDataText = WideLink(engine, column, "DeleteLink", "Delete my data", s.OnDeleteMyDataClicked).label;
        Gap(column, 135);
        s.ButtonText = WideButton(engine, column, "SaveButton", "Save my choice", s.OnSaveButtonClicked).label;
        return s;
    }

    private static UISettingsPanelGDPROn SettingsOn(Engine engine, Transform parent)
    {
        var s = Screen<UISettingsPanelGDPROn>(engine, parent, "SettingsPanelOn", 1300, 100, out var column);
        s.TitleText = Title(engine, column, "Privacy settings");
        Gap(column, 20);
        s.DescText = Line(engine, "Desc", column,
            "You share your data with us and our partners for advertising. Thank you for helping us keep the game free.", 38, Muted, 560);
        Spring(column);
        // As with the partners link, the name is what brings the translation, here from
        // privacy_row_2.
        WideLink(engine, column, "StopSharingLink", "Stop sharing my data", s.OnHyperLinkClicked);
        Gap(column, 75);
        s.ButtonText = WideButton(engine, column, "SaveButton", "Close", s.OnSaveButtonClicked).label;
        return s;
    }

    private static UIDeleteGDPR Delete(Engine engine, Transform parent)
    {
        var s = Screen<UIDeleteGDPR>(engine, parent, "DeletePanel", 1100, 100, out var column);
        s.TitleText = Title(engine, column, "Delete my data");
        Gap(column, 20);
        s.DescText = Line(engine, "Desc", column,
            "To have the data we keep about you deleted, send us a request on our privacy page:", 38, Muted, 260);
        Spring(column);
        var url = Settings.Instance.PageUrl("/request");
        // The real handler belongs to a component on the label, which exists only once the link is
        // built, so an empty action fills the parameter until then. The label shows the address
        // itself.
        var (linkButton, linkLabel) = WideLink(engine, column, "RequestLink", url, () => { });
        var linkText = linkLabel.gameObject.AddComponent<UILinkText>();
        // Drops the empty action, leaving the link text's handler as the only listener.
        linkButton.onClick.RemoveAllListeners();
        linkButton.onClick.AddListener(linkText.OnLinkClicked);
        Gap(column, 195);
        s.BackButtonText = WideButton(engine, column, "BackButton", "Back", s.OnClose).label;
        return s;
    }

    private static UILearnMoreGDPR LearnMore(Engine engine, Transform parent)
    {
        var s = Screen<UILearnMoreGDPR>(engine, parent, "LearnMoreScreen", 1500, 100, out var column);
        s.GameTitle = Title(engine, column, GDPRTexts.GameNamePlaceholder + " and your data", 56);
        Gap(column, 20);
        s.DescText = Line(engine, "Desc", column, "This is what we use your data for:", 38, Muted, 120);
        Gap(column, 20);
        s.Row1Text = Point(engine, column, "Row1", "• Showing ads that suit you");
        Gap(column, 10);
        s.Row2Text = Point(engine, column, "Row2", "• Measuring how ads perform");
        Gap(column, 10);
        s.Row3Text = Point(engine, column, "Row3", "• Making the game better");
        Gap(column, 50);
        s.Desc2Text = Line(engine, "Desc2", column, "You can change your choice at any time.", 36, Muted, 200);
        Spring(column);
        s.AcceptButtonText = WideButton(engine, column, "PrivacySettingsButton", "Privacy settings", s.OnPrivacySettingsButtonClicked).label;
        return s;
    }

    // A point of a list, a little further in than the texts round it.
    private static Text Point(Engine engine, Transform column, string name, string text)
    {
        var row = column.AddRow(name + " Row", padding: new UIInsets(30, 0, 30, 0), alignment: TextAnchor.MiddleLeft, stretch: true)
            .Prefer(new Vector2(0, 90));
        // Line asks for no width of its own, so the next call lets the label take the row's width,
        // as SwitchRow does for its label.
        var label = Line(engine, name, row.transform, text, 38, Ink, 90, TextAnchor.MiddleLeft);
        label.rectTransform.Prefer(new Vector2(0, 90), new Vector2(1, 0));
        return label;
    }

    private static UIFirstConsentGDPR FirstConsent(Engine engine, Transform parent)
    {
        var s = Screen<UIFirstConsentGDPR>(engine, parent, "FirstConsentScreen", 1000, 75, out var column);
        Title(engine, column, "Your choices");
        Gap(column, 60);
        // Only the toggles are handed to this screen; the switch labels are discarded.
        s.AdvertisingToggle = Switch(engine, column, "AdsRow", "Advertising", s.OnToggleAdvertising, out _);
        Gap(column, 20);
        s.AnalyticsToggle = Switch(engine, column, "AnalyticsRow", "Analytics", s.OnToggleAnalytics, out _);
        Spring(column);
        WideButton(engine, column, "SaveButton", "Save", s.OnSaveButtonClicked);
        Gap(column, 35);
        WideLink(engine, column, "BackButton", "Back", s.OnBackButtonClicked);
        return s;
    }

    /// <summary>
    /// Unlike the other screens this is a strip without a backdrop, so it does not take the taps
    /// that land beside it.
    /// </summary>
    private static UISupportBannerGDPR Banner(Engine engine, Transform parent)
    {
        // Above the banner strip whatever the window.
        var strip = Panel(engine, "SupportBanner", parent.AddSafeArea("Support Banner Area").transform, Ink, 36);
        // Its centre is 330 above the bottom of the safe area, so at 200 high it covers 230 to
        // 430.
        strip.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(1020, 200));
        strip.gameObject.SetActive(false);
        var s = strip.gameObject.AddComponent<UISupportBannerGDPR>();
        // Padding leaves 170 of the 200 units; the text and the button row take 80 each, which
        // leaves only 10 spare.
        var column = Column(strip.transform, 60, 20, 10);
        s.Text = Line(engine, "Text", column, "Help us keep the game free: allow data sharing", 36, Color.white, 80);
        Spring(column);
        var buttons = Centred(column, "Buttons", 80, 80);
        s.PrivacyButtonText = AsWideAsItsWord(Button(engine, "PrivacyButton", buttons, "Privacy settings", Primary, Color.white, new Vector2(480, 80), 0,
            s.OnPrivacyButtonClicked), 40);
        s.CloseButtonText = AsWideAsItsWord(Button(engine, "CloseButton", buttons, "Close", new Color(1, 1, 1, 0.18f), Color.white, new Vector2(200, 80), 0,
            s.OnCloseButtonClicked), 40);
        return s;
    }

    // A link or button of a row of them takes the width of its word, so a long translation takes room from a short one
    // instead of shrinking to small print in an even share; its word is set large enough to read in a small window.
    private static Text AsWideAsItsWord((Button button, Text label) part, float margin = 0)
    {
        // Replaces the size Button worked out from the height: 80 × 0.4 would give 32.
        part.label.fontSize = 36;
        // Keeps the 12 inset that Button set and adds the margin, leaving the vertical offsets
        // alone. Banner buttons pass 40, so their words stand 52 from each edge of the coloured
        // shape; the right-hand offset is negative because it is measured inwards.
        part.label.rectTransform.offsetMin = new Vector2(12 + margin, part.label.rectTransform.offsetMin.Y);
        part.label.rectTransform.offsetMax = new Vector2(-12 - margin, part.label.rectTransform.offsetMax.Y);
        part.button.gameObject.AddComponent<LayoutElement>(e => e.fitTextWidth = true);
        return part.label;
    }
}
