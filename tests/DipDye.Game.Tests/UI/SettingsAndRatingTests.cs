/*
 * Drives the settings window and the rating prompt through their buttons and public calls, then
 * reads the result from the active face objects, the star sprites' names and the pages recorded in
 * _world.Opened.urls. Settings and RatingPrompt build the object trees by hand; the first returns
 * a closed window, the second an open prompt. Tests of the switches create a GameIgniter before
 * the window, since its playerData holds the stored choices.
 */
using DipDye.Platform;

namespace DipDye.Game.Tests;

public sealed class SettingsAndRatingTests : IDisposable
{
    private readonly GameTestWorld _world = new(headless: false);

    public void Dispose() => _world.Dispose();

    private UiSettings Settings()
    {
        var e = _world.Engine;
        var go = e.Create("UiSettings");
        go.AddComponent<Canvas>();
        // The inner s is the component being filled in and hides the outer s, which gets its value
        // only when AddComponent returns.
        var s = go.AddComponent<UiSettings>(s =>
        {
            s.VibrationToggle = e.Create("Toggle", go.transform).AddComponent<Button>();
            s.VibrationOnImage = e.Create("On", go.transform);
            s.VibrationOffImage = e.Create("Off", go.transform);
            s.SoundToggle = e.Create("Sound Toggle", go.transform).AddComponent<Button>();
            s.SoundOnImage = e.Create("Sound On", go.transform);
            s.SoundOffImage = e.Create("Sound Off", go.transform);
            s.MusicToggle = e.Create("Music Toggle", go.transform).AddComponent<Button>();
            s.MusicOnImage = e.Create("Music On", go.transform);
            s.MusicOffImage = e.Create("Music Off", go.transform);
            s.CloseWindowButton = e.Create("Close", go.transform).AddComponent<Button>();
            s.OutsidePanel = e.Create("Outside", go.transform).AddComponent<Button>();
            s._privacyButton = e.Create("Privacy", go.transform).AddComponent<Button>();
        });
        // The window is handed over closed, so each test decides when Activate reads the stored
        // switches.
        s.Deactivate();
        return s;
    }

    [Fact]
    public void VibrationTurnedOffIsStoredAndShowsTheOffFaceAfterARestart()
    {
        _world.Engine.Create("GameIgniter").AddComponent<GameIgniter>();
        var settings = Settings();
        settings.Activate();
        Assert.True(settings.VibrationOnImage!.activeSelf);

        settings.VibrationToggle!.onClick.Invoke();
        settings.CloseWindowButton!.onClick.Invoke();
        Assert.False(settings.enabled);

        // The preference store is the one thing carried over the restart. It is taken before the
        // reset and given back before the second GameIgniter is created, so the new session loads
        // what the first one wrote.
        var store = _world.Engine.ObscuredPrefs;
        _world.Engine.Destroy(GameIgniter.existing!.gameObject);
        // One frame lets the destruction go through before the host is reset.
        _world.Frames(1);
        GameHost.Reset(_world.Engine);
        _world.Engine.ObscuredPrefs = store;
        _world.Engine.Create("GameIgniter").AddComponent<GameIgniter>();
        // The model stores the negative: VibrationDisabled is true where the window's
        // isVibrationOn is false.
        Assert.True(GameIgniter.existing!.playerData.Model.VibrationDisabled);

        // A newly built window has no memory of the tap, so its off face can come only from the
        // stored value.
        var again = Settings();
        again.Activate();
        Assert.False(again.isVibrationOn);
        Assert.True(again.VibrationOffImage!.activeSelf);
        Assert.False(again.VibrationOnImage!.activeSelf);
    }

    // A switch shows its off face as soon as it is tapped, and again when the window opens after a tap outside closed it.
    [Theory]
    [InlineData("vibration")]
    [InlineData("sound")]
    [InlineData("music")]
    public void EachSwitchShowsItsFaceAtOnceAndAsStoredWhenTheWindowOpensAgain(string which)
    {
        _world.Engine.Create("GameIgniter").AddComponent<GameIgniter>();
        var settings = Settings();
        // Picks the button and the two faces of the switch under test, so the steps below are the
        // same for all three; "music" takes the default arm.
        var (toggle, on, off) = which switch
        {
            "vibration" => (settings.VibrationToggle!, settings.VibrationOnImage!, settings.VibrationOffImage!),
            "sound" => (settings.SoundToggle!, settings.SoundOnImage!, settings.SoundOffImage!),
            _ => (settings.MusicToggle!, settings.MusicOnImage!, settings.MusicOffImage!),
        };
        settings.Activate();
        // Comparing the pair checks that one face is on while the other is off, which catches both
        // showing at once as well as neither.
        Assert.Equal((true, false), (on.activeSelf, off.activeSelf));

        toggle.onClick.Invoke();
        Assert.Equal((false, true), (on.activeSelf, off.activeSelf));
        settings.OutsidePanel!.onClick.Invoke();
        Assert.False(settings.enabled);
        // Something else shows the on face meanwhile; opening reads the stored switch again.
        on.SetActive(true);
        off.SetActive(false);

        settings.Activate();
        Assert.Equal((false, true), (on.activeSelf, off.activeSelf));
    }

    // The prompt takes one answer: a star after a star or after the close button changes nothing and opens nothing.
    [Theory]
    [InlineData("star 2", "FFFEE")]
    [InlineData("close", "EEEEE")]
    public void TheRatingPromptTakesOneAnswer(string first, string lit)
    {
        var prompt = RatingPrompt();
        if (first == "close")
        {
            prompt.CloseWithoutRating();
        }
        else
        {
            prompt.OnStarPressed(2);
        }

        // Index 4 is the telling second answer, because as a first answer it lights all five stars
        // and opens the store. After star 2 the row has to stay FFFEE, and after closing EEEEE.
        prompt.OnStarPressed(4);

        Assert.Equal(lit, string.Concat(prompt.StarImages.Select(s => s.sprite!.name)));
        Assert.Empty(_world.Opened.urls);
    }

    [Fact]
    public void ThePrivacyButtonOpensThePolicyPageOnTheOneSiteOfTheGamesPages()
    {
        // These settings are static, so the finally block clears them again; otherwise the test
        // address would carry over into later tests.
        KivoSdk.Settings.Use(new KivoSdk.Settings { PrivacySiteUrl = "https://pages.test/" });
        try
        {
            var settings = Settings();
            settings.Activate();

            settings._privacyButton!.onClick.Invoke();

            Assert.Equal(new Uri("https://pages.test/policy#privacy"), Assert.Single(_world.Opened.urls));
            // Uri equality leaves the fragment out, so the comparison above would pass without it
            // and the fragment needs its own check.
            Assert.Equal("#privacy", _world.Opened.urls[0].Fragment);
        }
        finally
        {
            KivoSdk.Settings.Use(null);
        }
    }

    [Theory]
    [InlineData(0, "FEEEE", false)]
    [InlineData(1, "FFEEE", false)]
    [InlineData(2, "FFFEE", false)]
    [InlineData(3, "FFFFE", false)]
    [InlineData(4, "FFFFF", true)]
    public void AStarLightsTheStarsUpToItAndOnlyTheFifthOpensTheStore(int index, string lit, bool store)
    {
        var prompt = RatingPrompt();

        // The index counts from zero and the pressed star is lit too: index 2 lights stars 0, 1
        // and 2, which reads FFFEE.
        prompt.OnStarPressed(index);

        Assert.Equal(lit, string.Concat(prompt.StarImages.Select(s => s.sprite!.name)));
        if (store)
        {
            var page = Assert.Single(_world.Opened.urls);
            // Scheme, path and query are compared, with the application's identifier escaped as it
            // must be inside a query.
            Assert.Equal(("https", "/store/apps/details", "?id=" + Uri.EscapeDataString(_world.Engine.Application.identifier)), (page.Scheme, page.AbsolutePath, page.Query));
        }
        else
        {
            Assert.Empty(_world.Opened.urls);
        }
        // The two outcomes close at different speeds. After 20 frames a rating of one to four
        // stars still has its prompt up, while the fifth star's is already disabled or gone; after
        // 30 frames the root is destroyed in either case.
        _world.Frames(20);
        Assert.Equal(!store, prompt.enabled && !prompt._root!.isDestroyed);
        _world.Frames(10);
        Assert.True(prompt._root!.isDestroyed);
    }

    [Fact]
    public void TheRatingPromptClosesOnItsCloseButtonWithoutARatingOrTheStore()
    {
        var prompt = RatingPrompt();

        // Goes through the button and not CloseWithoutRating, so it also shows that the button is
        // wired up. A single frame is enough here, with none of the delay that follows a star.
        prompt.CloseButton!.onClick.Invoke();
        _world.Frames(1);

        Assert.True(prompt._root!.isDestroyed);
        Assert.Equal("EEEEE", string.Concat(prompt.StarImages.Select(s => s.sprite!.name)));
        Assert.DoesNotContain(_world.Messages, m => m.StartsWith("OpenURL"));
    }

    // Five stars named by their face ("F" lit, "E" not) and a close button.
    private UIRateUs RatingPrompt()
    {
        var e = _world.Engine;
        var root = e.Create("RateUs");
        root.AddComponent<Canvas>();
        // The same sprite is the prompt's empty face and every image's starting face, so an
        // untouched row reads EEEEE.
        var empty = new Sprite(new Texture2D(1, 1)) { name = "E" };
        var close = e.Create("CloseButton", root.transform).AddComponent<Button>();
        var prompt = root.AddComponent<UIRateUs>(r =>
        {
            r._root = root;
            r.FullStarSprite = new Sprite(new Texture2D(1, 1)) { name = "F" };
            r.EmptyStarSprite = empty;
            r.CloseButton = close;
            // The order of this list is the star index that OnStarPressed takes, and the order in
            // which the tests join the letters.
            r.StarImages = [.. Enumerable.Range(0, 5).Select(i => e.Create("Star" + i, root.transform).AddComponent<Image>(im => im.sprite = empty))];
        });
        prompt.Activate();
        return prompt;
    }
}
