/*
 * Checks which language the consent screens speak: the translations shipped in the Resources
 * folder, English for a language that has none, and the texts a backend sends now or left in the
 * preferences earlier. Tests that need the screens get them from Screens, which forces the
 * device's language and stores any earlier texts before it creates them. They then either run a
 * query with GDPR.Start or activate a screen directly, and read what is displayed. One test skips
 * the engine and checks the shipped JSON itself, key by key against its English entry.
 */
using System.Text.Json;
using DipDye.Platform;
using KivoSdk.Tests.Support;
using KivoSdk.UI.GDPR;

namespace KivoSdk.Tests.Consent;

/// <summary>The consent screens' own texts in the languages the game ships, picked by the device's language.</summary>
public sealed class ConsentScreenLanguageTests
{
    private static readonly string Resources = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>
    /// The caller disposes the returned engine. The callback runs once the language is set but
    /// before the template is registered, so texts it stores are already there when the screens
    /// come to life; the single step lets them run a frame before a test looks at them.
    /// </summary>
    private static (SdkEngine sdk, GDPRUI ui) Screens(string language, Action<Engine>? before = null)
    {
        var sdk = new SdkEngine(new Settings(), LogLevel.Warning, resourcesRoot: Resources);
        sdk.Engine.Application.localeOverride = SystemLocale.Parse(language);
        before?.Invoke(sdk.Engine);
        GDPRCanvasTemplate.Register(sdk.Engine, "Dip & Dye");
        var ui = sdk.Engine.Instantiate(GDPRCanvasTemplate.TemplateName)!.GetComponent<GDPRUI>()!;
        sdk.Engine.Step(1 / 60.0);
        return (sdk, ui);
    }

    /// <summary>
    /// Searches below the named screen first, because a name such as Title occurs on more than one
    /// of them. The text sits on the found object itself or, failing that, on a descendant named
    /// Label.
    /// </summary>
    private static string Label(GDPRUI ui, string screen, string name)
    {
        var t = ui.transform.FindDeep(screen)!.FindDeep(name)!;
        return (t.gameObject.GetComponent<Text>() ?? t.FindDeep("Label")!.gameObject.GetComponent<Text>()!).text;
    }

    // The backend's texts replace the screens' own translations only in the device's language; texts an earlier
    // answer left in another language go as well.
    [Theory]
    [InlineData("fr", "Titre du serveur")]
    [InlineData("fr-CA", "Titre du serveur")]
    [InlineData("de", null)]
    [InlineData("ja", null)]
    public async Task TheBackendsTextsStandInOnlyForTheDevicesLanguage(string language, string? fromBackend)
    {
        // French is all this backend has, so fr-CA has to be served by its base language, while de
        // and ja get nothing usable from it.
        await using var backend = await LocalBackend.Start(SdkEngine.NewKey(), o => o.ConsentTexts = new()
        {
            ["fr"] = new() { ["initial_text_title"] = "Titre du serveur" },
        });
        // Stands for an earlier answer in English. No case here runs on an English device, so
        // these texts must not be shown in any of them.
        var (sdk, ui) = Screens(language, _ => PrefsStorage.Instance.SetString(Constants.GDPRPrefKey, "{\"lang\":\"en\",\"initial_text_title\":\"Your privacy\"}"));
        using (sdk)
        {
            // Has to come before GDPR.Start: the engine was built with empty settings, which name
            // no backend to ask.
            Settings.Use(backend.Settings());
            // The shipped title carries a placeholder for the game's name. Filling in the name
            // that Screens registered gives the string the player sees.
            var builtIn = GDPRBuiltInTexts.For(sdk.Engine)!.initial_text_title!.Replace(GDPRTexts.GameNamePlaceholder, "Dip & Dye", StringComparison.Ordinal);

            GDPR.Start("idfa-1", _ => { });
            sdk.StepUntil(() => ui.InitialScreen!.gameObject.activeSelf);

            Assert.Equal(fromBackend ?? builtIn, ui.InitialScreen!.TitleText!.text);
            // For de and ja nothing may be left in the store: the English texts are dropped and no
            // others replace them. For fr and fr-CA the backend's texts are stored instead.
            Assert.Equal(fromBackend is null, GDPRTexts.Read() is null);
        }
    }

    [Fact]
    public void TextsInAnotherLanguageThanAskedForAreNotTaken()
    {
        // Answers in English whatever language the request names, unlike the backend above, so the
        // screens themselves have to turn the texts down.
        using var server = new CannedHttpServer(_ => new CannedHttpServer.Reply(CannedHttpServer.Kind.Answer, 200,
            """{"needs_consent":true,"has_consent":false,"ads_consent":false,"text":{"lang":"en","initial_text_title":"Your privacy"}}"""));
        var (sdk, ui) = Screens("de");
        using (sdk)
        {
            Settings.Use(new Settings { DebugMode = true, ConsentDevUrl = server.Url(), ConsentUrl = server.Url() });
            var builtIn = GDPRBuiltInTexts.For(sdk.Engine)!.initial_text_title!.Replace(GDPRTexts.GameNamePlaceholder, "Dip & Dye", StringComparison.Ordinal);

            GDPR.Start("idfa-1", _ => { });
            sdk.StepUntil(() => ui.InitialScreen!.gameObject.activeSelf);

            Assert.Equal(builtIn, ui.InitialScreen!.TitleText!.text);
            // The request did ask for German, so the English answer is a mismatch and not a
            // missing question. Single also fails if a second request went out.
            Assert.Contains("\"lang\":\"de\"", server.Requests.Single().Body, StringComparison.Ordinal);
        }
    }

    // Every text a screen shows, for every language: none left empty, none left in English but English itself.
    public static TheoryData<string> Languages() => ["en", "fr", "de", "es", "it", "pt", "nl", "ar", "he", "hi", "th", "ru", "tr", "pl", "ja"];

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryLanguageHasEveryTextTheScreensShow(string language)
    {
        // Reads the shipped file directly, so that a fallback to English at run time cannot hide a
        // missing translation.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources, GDPRBuiltInTexts.AssetName + ".json")));
        var entries = doc.RootElement.GetProperty("localizations").EnumerateArray().ToList();
        var english = entries.Single(e => e.GetProperty("lang").GetString() == "en");
        // Single throws when a language has no entry or has two, so both mistakes fail the test
        // before any text is compared.
        var entry = entries.Single(e => e.GetProperty("lang").GetString() == language);
        // The English entry defines which keys are required. Its lang key is left out because it
        // names the entry and is not a text to translate.
        foreach (var key in english.EnumerateObject().Select(p => p.Name).Where(k => k != "lang"))
        {
            var text = entry.TryGetProperty(key, out var v) ? v.GetString() : null;
            Assert.False(string.IsNullOrWhiteSpace(text), $"{language}: {key}");
            if (language != "en")
            {
                // The comparison is exact, so a translation spelled just like the English counts
                // as untranslated.
                Assert.NotEqual(english.GetProperty(key).GetString(), text);
            }
        }
    }

    [Fact]
    public void AnArabicDeviceSeesTheScreensInArabicWithTheGameNamed()
    {
        // The file lists ar without a region; ar-EG has to find it.
        var (sdk, ui) = Screens("ar-EG");
        using (sdk)
        {
            ui.ActivateInitialScreen();
            sdk.Engine.Step(1 / 60.0);
            Assert.Equal("مرحبًا بك في Dip & Dye", Label(ui, "InitialScreen", "Title"));
            Assert.Equal("ابدأ اللعب", Label(ui, "InitialScreen", "StartButton"));
            Assert.Equal("شركاؤنا", Label(ui, "SettingsPanelOff", "PartnersLink"));
            Assert.Equal("سياسة الخصوصية", Label(ui, "InitialScreen", "PrivacyLink"));
        }
    }

    [Fact]
    public void TextsTheBackendSentWinOverTheBuiltInOnes()
    {
        // Only the title is stored, and its language matches the device's, so it is kept. No query
        // runs in this test: the stored texts alone have to win.
        var (sdk, ui) = Screens("ar", e => e.Prefs.SetString(Constants.GDPRPrefKey, """{"lang":"ar","initial_text_title":"عنوان من الخادم"}"""));
        using (sdk)
        {
            ui.ActivateInitialScreen();
            sdk.Engine.Step(1 / 60.0);
            Assert.Equal("عنوان من الخادم", Label(ui, "InitialScreen", "Title"));
            // What the backend left out keeps the built-in Arabic.
            Assert.Equal("ابدأ اللعب", Label(ui, "InitialScreen", "StartButton"));
        }
    }

    [Fact]
    public void ALanguageWithoutTextsShowsEnglishAndSaysSoOnce()
    {
        var (sdk, ui) = Screens("sw-KE");
        using (sdk)
        {
            ui.ActivateWarningScreen(false, true, false);
            sdk.Engine.Step(1 / 60.0);
            Assert.Equal("Are you sure?", Label(ui, "WarningScreen", "Title"));
            // The line names the language in lower case although the device reports sw-KE. Single
            // fails both when the line is missing and when it is repeated.
            Assert.Single(sdk.Lines, l => l == "Consent screens: no texts for language 'sw-ke'; showing English");
        }
    }

    // The banner's buttons speak the device's language too (the backend's texts only reword its line).
    [Fact]
    public void TheSupportBannersButtonsSpeakTheDevicesLanguage()
    {
        // The expected texts come from the shipped file, so rewording the French does not break
        // this test.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources, GDPRBuiltInTexts.AssetName + ".json")));
        var french = doc.RootElement.GetProperty("localizations").EnumerateArray().Single(e => e.GetProperty("lang").GetString() == "fr");
        var (sdk, ui) = Screens("fr");
        using (sdk)
        {
            ui.ActivateSupportBanner();
            sdk.Engine.Step(1 / 60.0);
            Assert.Equal(french.GetProperty("learn_more_privacy_settings").GetString(), Label(ui, "SupportBanner", "PrivacyButton"));
            Assert.Equal(french.GetProperty("privacy_button_first_phase").GetString(), Label(ui, "SupportBanner", "CloseButton"));
            Assert.Equal(french.GetProperty("banner_desc").GetString(), ui.SupportBanner!.Text!.text);
        }
    }
}
