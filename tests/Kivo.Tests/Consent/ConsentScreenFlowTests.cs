/*
 * Drives the consent screens through the engine's pointer input and checks what shows, what is
 * stored and what the backend receives. The constructor starts an engine with a canned local
 * backend and instantiates the registered canvas; Open brings up a starting screen, and Tap
 * presses a control found by its path. The flow theory plays a list of taps, then compares the
 * screen, the banner, the stored advertising choice and the recorded request. The other tests
 * cover links, stored or missing texts, each label's text key, and switches in both reading
 * directions.
 */
using DipDye.Platform;
using KivoSdk.Tests.Support;
using KivoSdk.UI.GDPR;
using static KivoSdk.Tests.Support.CannedHttpServer;

namespace KivoSdk.Tests.Consent;

/// <summary>The consent screens driven by taps at their buttons' screen points, as a player would.</summary>
public sealed class ConsentScreenFlowTests : IDisposable
{
    /// <summary>
    /// Answers 200 to everything: a choice recorded at /s is acknowledged, and any other request,
    /// such as the consent query, gets an empty object.
    /// </summary>
    private readonly CannedHttpServer _backend = new(r => new Reply(Kind.Answer, 200, r.Path == "/s" ? """{"acknowledged":true}""" : "{}"));
    private readonly SdkEngine _sdk;
    private readonly GDPRUI _ui;

    public ConsentScreenFlowTests()
    {
        _sdk = new SdkEngine(new Settings { DebugMode = true, ConsentDevUrl = _backend.Url(), ConsentUrl = _backend.Url() }, LogLevel.Warning, headless: false);
        // The template must be registered before Instantiate can find it by name. The game name
        // given here is what the welcome text and the replaced placeholder show later.
        GDPRCanvasTemplate.Register(_sdk.Engine, "Dip & Dye");
        _ui = _sdk.Engine.Instantiate(GDPRCanvasTemplate.TemplateName)!.GetComponent<GDPRUI>()!;
        _sdk.Engine.Step(1 / 60.0);
    }

    public void Dispose()
    {
        // The engine goes first, so it is not left running against a closed server.
        _sdk.Dispose();
        _backend.Dispose();
    }

    /// <summary>
    /// Brings up a starting point and lets one frame pass. A name without a case of its own is
    /// taken as the name of an object under the canvas and switched on directly, as with
    /// LearnMoreScreen and FirstConsentScreen.
    /// </summary>
    private void Open(string start)
    {
        switch (start)
        {
            case "initial":
                _ui.ActivateInitialScreen();
                break;
            case "settings":
                _ui.ActivateSettingsPanel();
                break;
            case "settings, advertising allowed":
                // A query that tells nothing leaves the result "advertising allowed".
                GDPR.Start("idfa", null);
                // The session result arrives with the answer, some steps after the start. Opening
                // the settings before that would not show the panel for allowed advertising.
                _sdk.StepUntil(() => GDPR.SessionConsentResult is not null);
                _ui.ActivateSettingsPanel();
                break;
            case "banner":
                _ui.ActivateSupportBanner();
                break;
            default:
                _ui.transform.FindDeep(start)!.gameObject.SetActive(true);
                break;
        }
        _sdk.Engine.Step(1 / 60.0);
    }

    /// <summary>
    /// Each part of the path is searched for below the one before it, so
    /// "InitialScreen/AdsRow/Switch" finds the switch of that row and not the first Switch on the
    /// canvas. A missing part throws and names itself.
    /// </summary>
    private void Tap(string path)
    {
        var t = _ui.transform;
        foreach (var part in path.Split('/'))
        {
            t = t.FindDeep(part) ?? throw new InvalidOperationException($"no '{part}' in {path}");
        }
        Assert.True(t.gameObject.activeInHierarchy, $"{path} is not showing");
        // Through the canvas' own routing: ray cast at the screen point, press, release over the same control.
        var at = t.gameObject.GetComponent<RectTransform>()!.ScreenCenter();
        Assert.True(_sdk.Engine.UI.PointerDown(0, at), $"{path} took no tap");
        _sdk.Engine.UI.PointerUp(0, at);
        // One frame passes, so the caller's checks see the result of the tap.
        _sdk.Engine.Step(1 / 60.0);
    }

    /// <summary>
    /// Paths start at the screen because control names repeat: both the warning and the
    /// did-not-share screen have a BackButton and a ConfirmButton.
    /// </summary>
    private const string Privacy = "InitialScreen/PrivacyRow/Switch";
    private const string Ads = "InitialScreen/AdsRow/Switch";
    private const string Age = "InitialScreen/AgeRow/Switch";
    private const string Start = "InitialScreen/StartButton";
    private const string WarnBack = "WarningScreen/BackButton";
    private const string WarnYes = "WarningScreen/ConfirmButton";
    private const string NotShareBack = "DidNotShareScreen/BackButton";
    private const string NotShareYes = "DidNotShareScreen/ConfirmButton";

    /// <summary>
    /// A null screen means none is up; a null choice means nothing stored and nothing sent. From
    /// the initial screen, Start does nothing until both privacy and age are on. With those on and
    /// advertising off it leads to the warning, confirming leads to the did-not-share screen, and
    /// confirming again closes it, shows the support banner and stores 0. On the first consent
    /// screen the warning also comes when only analytics is off, and confirming it there stores 1.
    /// </summary>
    public static TheoryData<string, string[], string?, bool, int?> Flows => new()
    {
        // where it starts, taps → screen showing, support banner, stored advertising choice (and recorded)
        { "initial", [Privacy, Age, Ads, Start], null, false, 1 },
        { "initial", [Ads, Start], "InitialScreen", false, null },
        { "initial", [Privacy, Ads, Start], "InitialScreen", false, null },
        { "initial", [Privacy, Age, Start], "WarningScreen", false, null },
        { "initial", [Privacy, Age, Start, WarnBack], "SettingsPanelOff", false, null },
        { "initial", [Privacy, Age, Start, WarnYes], "DidNotShareScreen", false, null },
        { "initial", [Privacy, Age, Start, WarnYes, NotShareBack], "SettingsPanelOff", false, null },
        { "initial", [Privacy, Age, Start, WarnYes, NotShareYes], null, true, 0 },
        { "settings", ["SettingsPanelOff/AdsRow/Switch", "SettingsPanelOff/SaveButton"], null, false, 1 },
        { "settings", ["SettingsPanelOff/SaveButton"], "WarningScreen", false, null },
        { "settings", ["SettingsPanelOff/DeleteLink"], "DeletePanel", false, null },
        { "settings", ["SettingsPanelOff/DeleteLink", "DeletePanel/BackButton"], "SettingsPanelOff", false, null },
        { "settings, advertising allowed", ["SettingsPanelOn/SaveButton"], null, false, null },
        { "settings, advertising allowed", ["SettingsPanelOn/StopSharingLink", "SettingsPanelOn/SaveButton"], "WarningScreen", false, null },
        { "settings, advertising allowed", ["SettingsPanelOn/StopSharingLink", "SettingsPanelOn/SaveButton", WarnBack], "SettingsPanelOn", false, null },
        { "settings, advertising allowed", ["SettingsPanelOn/StopSharingLink", "SettingsPanelOn/SaveButton", WarnYes, NotShareYes], null, true, 0 },
        { "banner", ["SupportBanner/PrivacyButton"], "SettingsPanelOff", false, null },
        { "banner", ["SupportBanner/CloseButton"], null, false, null },
        { "LearnMoreScreen", ["LearnMoreScreen/PrivacySettingsButton"], "InitialScreen", false, null },
        { "FirstConsentScreen", ["FirstConsentScreen/AdsRow/Switch", "FirstConsentScreen/AnalyticsRow/Switch", "FirstConsentScreen/SaveButton"], null, false, 1 },
        { "FirstConsentScreen", ["FirstConsentScreen/AdsRow/Switch", "FirstConsentScreen/SaveButton"], "WarningScreen", false, null },
        { "FirstConsentScreen", ["FirstConsentScreen/BackButton"], null, false, null },
        { "FirstConsentScreen", ["FirstConsentScreen/AdsRow/Switch", "FirstConsentScreen/SaveButton", WarnYes], null, false, 1 },
    };

    /// <summary>
    /// The support banner is left out because it is checked separately and is not one of the
    /// screens that exclude each other.
    /// </summary>
    private IEnumerable<string> ScreensUp() =>
        new GDPRScreen?[] { _ui.InitialScreen, _ui.WarningScreen, _ui.LastScreen, _ui.SettingsPanelOff, _ui.SettingsPanelOn, _ui.DeletePanel, _ui.LearnMoreScreen, _ui.FirstConsentScreen }
            .Where(screen => screen!.gameObject.activeSelf).Select(screen => screen!.gameObject.name);

    [Theory]
    [MemberData(nameof(Flows))]
    public void TapsLeadToTheScreenAndTheStoredAndRecordedChoice(string start, string[] taps, string? showing, bool banner, int? choice)
    {
        Open(start);
        foreach (var tap in taps)
        {
            Tap(tap);
            // Checked after each tap, so a screen left open under another is caught even if a
            // later tap would close it.
            Assert.True(ScreensUp().Count() <= 1, string.Join(", ", ScreensUp()) + " after " + tap);
        }
        Assert.Equal(showing, _ui.Showing?.gameObject.name);
        Assert.Equal(banner, _ui.SupportBanner!.gameObject.activeSelf);

        var prefs = _sdk.Engine.Prefs;
        // The key is tested first because a stored refusal is 0, which GetInt would also return
        // for a missing key.
        Assert.Equal(choice, prefs.HasKey(Constants.AdsConsentKey) ? prefs.GetInt(Constants.AdsConsentKey) : null);
        if (choice is int ac)
        {
            // The choice is sent over several steps; once the pending key is gone, the request
            // must be among those the backend received.
            _sdk.StepUntil(() => !prefs.HasKey(Constants.AdsConsentPendingKey));
            var recorded = Assert.Single(_backend.Requests, r => r.Path == "/s");
            // A stored 1 must be sent as "ac":true and a stored 0 as "ac":false, and the session
            // result must agree with both.
            Assert.Contains($"\"ac\":{(ac == 1 ? "true" : "false")}", recorded.Body);
            Assert.Equal(new SessionConsentResult(true, ac == 1), GDPR.SessionConsentResult);
        }
        else
        {
            Assert.DoesNotContain(_backend.Requests, r => r.Path == "/s");
        }
    }

    /// <summary>
    /// Each row gives where to open, the link to tap and the address expected. The engine notes the
    /// address it is asked to open, and exactly one must be there after the tap.
    /// </summary>
    [Theory]
    [InlineData("initial", "InitialScreen/PrivacyLink", "https://dipdye.example/privacy")]
    [InlineData("initial", "InitialScreen/PartnersLink", "https://dipdye.example/consent")]
    [InlineData("initial", "InitialScreen/TermsLink", "https://dipdye.example/terms")]
    [InlineData("settings", "SettingsPanelOff/PartnersLink", "https://dipdye.example/consent")]
    [InlineData("settings", "SettingsPanelOff/AccessModifyLink", "https://dipdye.example/request")]
    public void LinksOpenThePublishersPagesThroughTheEngine(string start, string tap, string url)
    {
        _sdk.Engine.Console.Log("");
        Open(start);
        Tap(tap);
        Assert.Equal(url, Assert.Single(_sdk.Opened).AbsoluteUri);
    }

    [Fact]
    public void StoredTextsFillTheLabelsWithRealLineBreaksAndEmptyOnesKeepTheAuthoredWords()
    {
        // In this raw string, \\n is JSON for a backslash followed by the letter n, so the parsed
        // text holds those two characters and the screen has to turn them into a line break. The
        // two empty texts stand for labels that must keep their own words.
        _sdk.Engine.Prefs.SetString(Constants.GDPRPrefKey,
            """{"warning_title":"","warning_desc":"Line one\\nLine two","initial_text_title":"Hello [REPLACE_GAME_NAME]","banner_desc":""}""");
        _ui.ActivateWarningScreen(false, true, false);
        Assert.Equal("Are you sure?", _ui.WarningScreen!.TitleText!.text);
        Assert.Equal("Line one\nLine two", _ui.WarningScreen.DescText!.text);
        _ui.ActivateInitialScreen();
        Assert.Equal("Hello Dip & Dye", _ui.InitialScreen!.TitleText!.text);
        _ui.ActivateSupportBanner();
        Assert.Equal(UISupportBannerGDPR.DefaultText, _ui.SupportBanner!.Text!.text);
    }

    /// <summary>
    /// Null stores nothing at all, and the other value stores text that cannot be parsed; both must
    /// leave the labels as authored.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{not json")]
    public void WithoutReadableTextsTheScreensKeepTheirAuthoredWords(string? stored)
    {
        if (stored is not null)
        {
            _sdk.Engine.Prefs.SetString(Constants.GDPRPrefKey, stored);
        }
        _ui.ActivateSupportBanner();
        _ui.ActivateInitialScreen();
        Assert.Equal("Help us keep the game free: allow data sharing", _ui.SupportBanner!.Text!.text);
        Assert.Equal("Welcome to Dip & Dye", _ui.InitialScreen!.TitleText!.text);
    }

    [Fact]
    public void TheWithdrawLinkWithoutStoredTextsAddsTheBuiltInSentence()
    {
        Open("settings, advertising allowed");
        Tap("SettingsPanelOn/StopSharingLink");
        // The sentence is added after the description already there, so only the end of the label
        // is compared.
        Assert.EndsWith(UISettingsPanelGDPROn.WithdrawSentence, _ui.SettingsPanelOn!.DescText!.text);
        Assert.Equal("Save my choice", _ui.SettingsPanelOn.ButtonText!.text);
    }

    /// <summary>
    /// A screen field of GDPRUI, a label field on that screen, and the GDPRLocalization field whose
    /// text it shows. The names are resolved by reflection, so renaming a field breaks these rows
    /// at run time, not when compiling. A key may serve two labels: delete_title is both the link
    /// on the settings panel and the title of the delete panel.
    /// </summary>
    public static TheoryData<string, string, string> StoredLabels => new()
    {
        { "InitialScreen", "TitleText", "initial_text_title" },
        { "InitialScreen", "RowPrivacyText", "initial_text_privacy_policy" },
        { "InitialScreen", "RowAdvertisingText", "initial_text_ads_consent" },
        { "InitialScreen", "RowAnalyticsText", "initial_text_analytics" },
        { "WarningScreen", "TitleText", "warning_title" },
        { "WarningScreen", "DescText", "warning_desc" },
        { "WarningScreen", "BackButtonText", "warning_accept_button" },
        { "WarningScreen", "ConfirmText", "warning_confirm" },
        { "LastScreen", "TitleText", "warning_result_title" },
        { "LastScreen", "DescText", "warning_result_desc" },
        { "LastScreen", "BackButtonText", "warning_result_accept_button" },
        { "LastScreen", "ConfirmText", "warning_result_confirm" },
        { "SettingsPanelOff", "TitleText", "privacy_title" },
        { "SettingsPanelOff", "DescText", "privacy_desc_off" },
        { "SettingsPanelOff", "ButtonText", "privacy_desc_button" },
        { "SettingsPanelOff", "AdvertisingToggleText", "privacy_row_1" },
        { "SettingsPanelOff", "AccessOrModifyText", "am_title" },
        { "SettingsPanelOff", "DeleteMyDataText", "delete_title" },
        { "SettingsPanelOn", "TitleText", "privacy_title" },
        { "SettingsPanelOn", "DescText", "privacy_desc" },
        { "SettingsPanelOn", "ButtonText", "privacy_button_first_phase" },
        { "DeletePanel", "TitleText", "delete_title" },
        { "DeletePanel", "DescText", "delete_desc" },
        { "DeletePanel", "BackButtonText", "am_back_btn" },
        { "LearnMoreScreen", "GameTitle", "learn_more_title" },
        { "LearnMoreScreen", "DescText", "learn_more_desc" },
        { "LearnMoreScreen", "Row1Text", "learn_more_row_1" },
        { "LearnMoreScreen", "Row2Text", "learn_more_row_2" },
        { "LearnMoreScreen", "Row3Text", "learn_more_row_3" },
        { "LearnMoreScreen", "AcceptButtonText", "learn_more_accept_button" },
        { "SupportBanner", "Text", "banner_desc" },
    };

    // The backend's texts (stored with its answer) replace every label they name, on every screen.
    [Theory]
    [MemberData(nameof(StoredLabels))]
    public void EachScreenShowsTheStoredTextForEachOfItsLabels(string screen, string label, string key)
    {
        // Gives each text its own key in angle brackets, such as "warning_desc":"<warning_desc>",
        // so a label bound to the wrong key shows which one it took. The texts are stored before
        // the screen is switched on.
        var fields = typeof(GDPRLocalization).GetFields().Where(f => f.FieldType == typeof(string)).Select(f => f.Name);
        _sdk.Engine.Prefs.SetString(Constants.GDPRPrefKey, "{" + string.Join(",", fields.Select(f => $"\"{f}\":\"<{f}>\"")) + "}");
        var component = (Component)typeof(GDPRUI).GetField(screen)!.GetValue(_ui)!;

        component.gameObject.SetActive(true);
        _sdk.Engine.Step(1 / 60.0);

        var text = (Text)component.GetType().GetField(label)!.GetValue(component)!;
        Assert.Equal("<" + key + ">", text.text);
    }

    // A switch shows its state by its colour and by the side its knob sits on, mirrored for right-to-left reading.
    [Theory]
    [InlineData("en", 1)]
    [InlineData("ar", -1)]
    public void ASwitchShowsItsStateByColourAndByItsKnobsSide(string language, int onSide)
    {
        // Set before the screen opens, so it is laid out for this language from the start.
        _sdk.Engine.UI.textLanguage = language;
        Open("initial");
        var toggle = _ui.InitialScreen!.AdsToggle!;
        // The side the knob is drawn on against its track: the canvas mirrors the switch with its row.
        float Side() => MathF.Sign(Middle(toggle.Knob!) - Middle(toggle.Base!.rectTransform));
        // Colour and side are copied before the tap; reading them afterwards would give the new
        // state.
        var off = (toggle.Base!.color, Side());

        Tap(Ads);
        var on = (toggle.Base.color, Side());

        Assert.Equal((toggle.TurnedOffColor, (float)-onSide), off);
        Assert.Equal((toggle.TurnedOnColor, (float)onSide), on);
        // A second tap must bring back both the colour and the side, not just one of them.
        Tap(Ads);
        Assert.Equal((toggle.TurnedOffColor, (float)-onSide), (toggle.Base.color, Side()));
    }

    /// <summary>
    /// Averages the x of two opposite corners, which gives the same centre when mirroring swaps
    /// them: 10 and 50 give 30, and so do 50 and 10.
    /// </summary>
    private static float Middle(RectTransform rt)
    {
        var c = rt.GetWorldCorners();
        return (c[0].X + c[2].X) / 2;
    }
}
