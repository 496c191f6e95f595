/*
 * Follows the consent pop-up from `Kivo.Init` to the stored answer: when it is shown, what it says
 * in each language, and what the game is told. Every test that runs the SDK creates a
 * `ConsentWorld` first, changes preferences or settings next and calls `Kivo.Init` last, since
 * `Init` reads the stored answer and opens the window. Without a usable answer the two start
 * events wait for the tap on accept; with a stored answer, or with no window template to show,
 * they come without one.
 */
using DipDye.Platform;
using KivoSdk;
using Morva.Tests.Support;

namespace Morva.Tests;

public sealed class ConsentPopupTests
{
    /// <summary>
    /// Records the two start events in the order they are raised. It has to be called before
    /// `Kivo.Init`, which can raise both before it returns.
    /// </summary>
    private static List<string> Listen()
    {
        var events = new List<string>();
        Kivo.OnSDKInitComplete += () => events.Add("OnSDKInitComplete");
        Kivo.UserConcentAccepted += () => events.Add("UserConcentAccepted");
        return events;
    }

    /// <summary>
    /// Null stores nothing; "yes" is text under a key that should hold a number, and must be
    /// treated as no answer rather than as consent.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("yes")]
    public void WithoutAUsableStoredAnswerNothingStartsUntilAcceptIsTapped(string? stored)
    {
        using var world = new ConsentWorld(prefs =>
        {
            if (stored is not null)
            {
                prefs.SetString(UserConsentManager.ConsentKey, stored);
            }
        });
        var events = Listen();
        Kivo.Init();
        // Half a second of frames, so that an event raised late without a tap would show up.
        for (int i = 0; i < 30; i++)
        {
            world.Engine.Step(1 / 60.0);
        }
        var window = UserConsentManager.Instance.Window;
        Assert.NotNull(window);
        Assert.Empty(events);
        // Only the unreadable value is reported; having no answer at all is a normal first launch
        // and logs nothing of the kind.
        Assert.Equal(stored is not null, world.Lines.Any(l => l.Contains("'cons' is not a number")));

        // A tap beside the card lands on the backdrop and does nothing.
        world.Engine.UI.PointerDown(0, new System.Numerics.Vector2(5, 5));
        world.Engine.UI.PointerUp(0, new System.Numerics.Vector2(5, 5));
        Assert.Empty(events);

        // Kept in a local so that the object can still be checked for destruction after the tap.
        var popup = window.gameObject;
        Assert.True(world.Tap(popup, UserConsentPopupTemplate.AcceptButtonName));
        Assert.Equal(["OnSDKInitComplete", "UserConcentAccepted"], events);
        Assert.Equal(1, world.Engine.Prefs.GetInt(UserConsentManager.ConsentKey));
        Assert.True(UserConsentManager.Instance.HasUserConsent);
        Assert.True(popup.isDestroyed);
    }

    [Fact]
    public void WithoutItsWindowTemplateTheGameGoesOnWithoutAdsConsentAndSaysSoOnce()
    {
        using var world = new ConsentWorld();
        // Set before `Init`, which looks the template up by this name.
        UserConsentManager.Instance.Settings.popupPrefab = "NoSuchConsentWindow";
        var events = Listen();

        Kivo.Init();
        world.Engine.Step(1 / 60.0);

        Assert.Equal(["OnSDKInitComplete", "UserConcentAccepted"], events);
        // `Assert.Single` fails on a repeated line as well as on a missing one.
        var line = Assert.Single(world.Lines, l => l.Contains("NoSuchConsentWindow", StringComparison.Ordinal));
        Assert.Contains("without ads consent", line);
        Assert.False(UserConsentManager.Instance.HasUserConsent);
        Assert.False(Kivo.ConsentGate!.HasUserConsent);
        // Going on without a window is not an answer: with no key stored, a later launch that has
        // its template asks again.
        Assert.False(world.Engine.Prefs.HasKey(UserConsentManager.ConsentKey));
        Assert.Null(UserConsentManager.Instance.Window);
    }

    [Fact]
    public void OnALaterLaunchBothEventsComeBeforeInitReturnsAndNoWindowIsShown()
    {
        using var world = new ConsentWorld(prefs => prefs.SetInt(UserConsentManager.ConsentKey, 1));
        var events = Listen();
        Kivo.Init();
        // A marker in the same list: its place at the end proves that both events were raised
        // inside `Init` and not in a later frame.
        events.Add("Init returned");
        Assert.Equal(["OnSDKInitComplete", "UserConcentAccepted", "Init returned"], events);
        Assert.Null(UserConsentManager.Instance.Window);
        Assert.Null(world.Engine.Find(UserConsentWindow.TemplateName));
    }

    /// <summary>
    /// Zero is a stored answer too: it opens no window and raises both events like 1 does, but
    /// leaves consent off. Only a missing or unreadable value brings up the pop-up.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void AStoredAnswerIsReadBackOnALaterLaunchWithoutAWindow(int stored, bool consent)
    {
        using var world = new ConsentWorld(prefs => prefs.SetInt(UserConsentManager.ConsentKey, stored));
        var events = Listen();

        Kivo.Init();

        Assert.Equal(["OnSDKInitComplete", "UserConcentAccepted"], events);
        Assert.Null(UserConsentManager.Instance.Window);
        Assert.Equal(consent, UserConsentManager.Instance.HasUserConsent);
        Assert.Equal(consent, Kivo.ConsentGate!.HasUserConsent);
    }

    [Fact]
    public void WithoutAWindowTheGameGoesOnWithoutConsentAndNothingIsStored()
    {
        using var world = new ConsentWorld();
        UserConsentManager.Instance.Settings.popupPrefab = "NoSuchPopup";
        var events = Listen();
        Kivo.Init();
        // No frame has been stepped, so with the template missing the events must come from within
        // `Init`.
        Assert.Equal(["OnSDKInitComplete", "UserConcentAccepted"], events);
        Assert.False(UserConsentManager.Instance.HasUserConsent);
        Assert.False(world.Engine.Prefs.HasKey(UserConsentManager.ConsentKey));
    }

    [Fact]
    public void AFrenchDeviceReadsTheFrenchTextsNamingTheCompanyAndTheLinksOpenOurPages()
    {
        // The device's locale as the engine holds it; setting the process's LC_ALL would reach the tests beside this one
        // (reading it from LC_ALL is the platform's, tested there).
        using var world = new ConsentWorld(headless: false, language: "fr_CA.UTF-8");
        // The links are pages of the one site the SDK's settings name.
        Settings.Use(new Settings { PrivacySiteUrl = "https://pages.test" });
        Kivo.Init();
        var popup = UserConsentManager.Instance.Window!.gameObject;
        // Reads the text of a control that carries its own `Text`; a button's text sits on a child
        // named `Label`, which is why the terms button is looked up in two steps.
        string Label(string name) => popup.transform.FindDeep(name)!.gameObject.GetComponent<Text>()!.text;
        Assert.Equal("Avant de jouer", Label("Title"));
        Assert.StartsWith("Dip & Dye Studio et ses partenaires", Label("Description"));
        Assert.Equal("Conditions\nd'utilisation", popup.transform.FindDeep("TermsButton")!.FindDeep("Label")!.gameObject.GetComponent<Text>()!.text);

        Assert.True(world.Tap(popup, "TermsButton"));
        Assert.True(world.Tap(popup, "PrivacyButton"));
        Assert.Equal(["https://pages.test/terms", "https://pages.test/privacy"], world.Opened.Select(u => u.AbsoluteUri));
        // Opening the links does not count as an answer, so nothing may be stored yet.
        Assert.False(world.Engine.Prefs.HasKey(UserConsentManager.ConsentKey));
    }

    /// <summary>
    /// Reads the texts from the file next to the test binaries, without an engine. Each call parses
    /// a fresh copy, so the language chosen by one case does not carry over to another.
    /// </summary>
    private static UserConsentLocalization Shipped() =>
        System.Text.Json.JsonSerializer.Deserialize(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "UserConsentLocalization.json")),
            MorvaJson.Default.UserConsentLocalization)!;

    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    [InlineData("de")]
    [InlineData("es")]
    [InlineData("it")]
    [InlineData("pt")]
    [InlineData("nl")]
    [InlineData("ar")]
    [InlineData("he")]
    [InlineData("hi")]
    [InlineData("th")]
    [InlineData("ru")]
    [InlineData("tr")]
    [InlineData("pl")]
    [InlineData("ja")]
    public void EveryLanguageWeShipHasItsOwnCompleteTexts(string language)
    {
        var l = Shipped();
        // `Choose` both selects the language and says whether it was found; `Current` below is the
        // entry it selected.
        Assert.True(l.Choose(language), language);
        var entry = l.Current!;
        Assert.All(new[] { entry.GDPRHeader, entry.GDPRDescription, entry.GDPRTermsButton, entry.GDPRPrivacyButton, entry.GDPRAcceptButton },
            t => Assert.False(string.IsNullOrWhiteSpace(t)));
        // Guards against an entry that was only copied from English; English itself cannot differ
        // from its own text.
        if (language != "en")
        {
            Assert.NotEqual(l.localizations[l.IndexOfLanguage("en")].GDPRAcceptButton, entry.GDPRAcceptButton);
        }
        // The company is named (Hindi shows it in a block of its own, Hebrew in its fixed sentence).
        Assert.True(entry.GDPRDescription.Contains(ConsentTexts.CompanyPlaceholder, StringComparison.Ordinal) || language is "hi", language);
    }

    [Fact]
    public void ALanguageWithoutTextsShowsEnglishAndSaysSoOnce()
    {
        using var world = new ConsentWorld(language: "sw-KE");
        Kivo.Init();
        var popup = UserConsentManager.Instance.Window!.gameObject;
        Assert.Equal("Before you play", popup.transform.FindDeep("Title")!.gameObject.GetComponent<Text>()!.text);
        // The locale is reported in lower case, so `sw-KE` appears as `sw-ke`, and the line must
        // come exactly once.
        Assert.Single(world.Lines, l => l == "UserConsent: no texts for language 'sw-ke'; showing English");
    }

    // Right-to-left lines wrap like any others (the breaking works on the shaped, reordered text); what Arabic
    // and Hebrew allow is only an overlong word running past the box instead of being cut.
    [Theory]
    [InlineData("ar", false, "sans:bold")]
    [InlineData("he", false, "sans:bold")]
    [InlineData("en", true, "sans:bold")]
    [InlineData("hi", true, "Noto Sans Devanagari:bold")]
    [InlineData("th", true, "Noto Sans Thai:bold")]
    public void EachLanguageGetsItsFontAndItsOverflowRule(string language, bool cutsLongWords, string font)
    {
        using var world = new ConsentWorld(language: language);
        Kivo.Init();
        var popup = UserConsentManager.Instance.Window!.gameObject;
        var description = popup.transform.FindDeep("Description")!.gameObject.GetComponent<Text>()!;
        // Wrapping is on for every language in the list; only the cutting of overlong words
        // differs.
        Assert.True(description.wrap);
        Assert.Equal(cutsLongWords, description.breakLongWords);
        var title = popup.transform.FindDeep("Title")!.gameObject.GetComponent<Text>()!;
        Assert.Equal(font, title.font);
    }

    /// <summary>
    /// Gives the font sizes in the fixed order of the names, so the lists of two languages can be
    /// compared item by item. The text is taken from the object itself or, for a button, from its
    /// `Label` child.
    /// </summary>
    private static float[] LabelSizes(GameObject popup) =>
        [.. new[] { "Title", "Description", "TermsButton", "PrivacyButton", UserConsentPopupTemplate.AcceptButtonName }
            .Select(n => popup.transform.FindDeep(n)!)
            .Select(t => (t.gameObject.GetComponent<Text>() ?? t.FindDeep("Label")!.gameObject.GetComponent<Text>()!).fontSize)];

    // Thai marks stack above and below the letters: no Thai text is larger than the title, and the smaller ones keep their size.
    // No logo is configured, so none is shown (not an empty white square).
    [Fact]
    public void ThaiTextsAreCappedAtTheTitlesSizeAndKeepTheirOwnBelowItAndNoLogoIsShownWithoutOne()
    {
        float[] english;
        // A block of its own, so the English world is gone before the Thai one is built: the SDK
        // binds one engine at a time. Only the sizes outlive it.
        using (var world = new ConsentWorld(language: "en"))
        {
            Kivo.Init();
            var popup = UserConsentManager.Instance.Window!.gameObject;
            english = LabelSizes(popup);
            Assert.False(popup.transform.FindDeep("Logo")!.gameObject.activeSelf);
        }
        using var thai = new ConsentWorld(language: "th");
        Kivo.Init();

        var sizes = LabelSizes(UserConsentManager.Instance.Window!.gameObject);
        Assert.All(sizes, size => Assert.InRange(size, 1, UserConsentPopupLook.ThaiMaxFontSize));
        // Makes sure the next check means something: if no English size were below the cap,
        // setting all Thai texts to the cap would pass as well.
        Assert.Contains(english, size => size < UserConsentPopupLook.ThaiMaxFontSize);
        // Each Thai size is the smaller of the English size and the cap. If the cap were 30,
        // English sizes of 34 and 20 would have to give 30 and 20.
        Assert.Equal(english.Select(size => MathF.Min(size, UserConsentPopupLook.ThaiMaxFontSize)), sizes);
    }

    // The accept is on disk at once: a game that crashes right after the tap does not ask again.
    [Fact]
    public void TheAcceptIsWrittenToTheDiskAtOnce()
    {
        var data = Directory.CreateTempSubdirectory("morva-consent-").FullName;
        try
        {
            using var world = new ConsentWorld();
            // Replaces the engine's preferences with a database on disk before `Init`, so that the
            // answer is looked up and written there. Being declared after the world, it is also
            // disposed before it.
            using var db = world.Engine.UsePreferences(PreferenceDatabase.Open(data, world.Engine.Console));
            Kivo.Init();
            world.Engine.Step(1 / 60.0);

            Assert.True(world.Tap(UserConsentManager.Instance.Window!.gameObject, UserConsentPopupTemplate.AcceptButtonName));

            // The second number is the count of unsaved changes: zero, without the test asking for
            // a save, shows that the accept itself wrote the value out.
            Assert.Equal((1, 0), (db.Prefs.GetInt(UserConsentManager.ConsentKey), db.Unsaved));
        }
        finally
        {
            // Pooled connections can keep the database file open after it is disposed, which can
            // make deleting the folder fail, so the pools are emptied first.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(data, recursive: true);
        }
    }
}
