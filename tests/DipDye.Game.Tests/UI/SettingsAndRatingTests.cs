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
        var s = go.AddComponent<UiSettings>(s =>
        {
            s.VibrationToggle = e.Create("Toggle", go.transform).AddComponent<Button>();
            s.VibrationOnImage = e.Create("On", go.transform);
            s.VibrationOffImage = e.Create("Off", go.transform);
            s.CloseWindowButton = e.Create("Close", go.transform).AddComponent<Button>();
            s.OutsidePanel = e.Create("Outside", go.transform).AddComponent<Button>();
            s._privacyButton = e.Create("Privacy", go.transform).AddComponent<Button>();
        });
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

        var store = _world.Engine.ObscuredPrefs;
        _world.Engine.Destroy(GameIgniter.existing!.gameObject);
        _world.Frames(1);
        GameHost.Reset(_world.Engine);
        _world.Engine.ObscuredPrefs = store;
        _world.Engine.Create("GameIgniter").AddComponent<GameIgniter>();
        Assert.True(GameIgniter.existing!.playerData.Model.VibrationDisabled);

        var again = Settings();
        again.Activate();
        Assert.False(again.isVibrationOn);
        Assert.True(again.VibrationOffImage!.activeSelf);
        Assert.False(again.VibrationOnImage!.activeSelf);
    }

    [Fact]
    public void ThePrivacyButtonOpensThePolicyPageOnTheOneSiteOfTheGamesPages()
    {
        KivoSdk.Settings.Use(new KivoSdk.Settings { PrivacySiteUrl = "https://pages.test/" });
        try
        {
            var settings = Settings();
            settings.Activate();

            settings._privacyButton!.onClick.Invoke();

            Assert.Equal(new Uri("https://pages.test/policy#privacy"), Assert.Single(_world.Opened.urls));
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
        var e = _world.Engine;
        var root = e.Create("RateUs");
        root.AddComponent<Canvas>();
        var full = new Sprite(new Texture2D(1, 1)) { name = "F" };
        var empty = new Sprite(new Texture2D(1, 1)) { name = "E" };
        var prompt = root.AddComponent<UIRateUs>(r =>
        {
            r._root = root;
            r.FullStarSprite = full;
            r.EmptyStarSprite = empty;
            r.StarImages = [.. Enumerable.Range(0, 5).Select(i => e.Create("Star" + i, root.transform).AddComponent<Image>(im => im.sprite = empty))];
        });
        prompt.Activate();

        prompt.OnStarPressed(index);

        Assert.Equal(lit, string.Concat(prompt.StarImages.Select(s => s.sprite!.name)));
        if (store)
        {
            var page = Assert.Single(_world.Opened.urls);
            Assert.Equal(("https", "/store/apps/details", "?id=" + Uri.EscapeDataString(e.Application.identifier)), (page.Scheme, page.AbsolutePath, page.Query));
        }
        else
        {
            Assert.Empty(_world.Opened.urls);
        }
        _world.Frames(20);
        Assert.Equal(!store, prompt.enabled && !root.isDestroyed);
        _world.Frames(10);
        Assert.True(root.isDestroyed);
    }

    [Fact]
    public void TheRatingPromptClosesOnItsCloseButtonWithoutARatingOrTheStore()
    {
        var e = _world.Engine;
        var root = e.Create("RateUs");
        root.AddComponent<Canvas>();
        var empty = new Sprite(new Texture2D(1, 1)) { name = "E" };
        var close = e.Create("CloseButton", root.transform).AddComponent<Button>();
        var prompt = root.AddComponent<UIRateUs>(r =>
        {
            r._root = root;
            r.FullStarSprite = new Sprite(new Texture2D(1, 1)) { name = "F" };
            r.EmptyStarSprite = empty;
            r.CloseButton = close;
            r.StarImages = [.. Enumerable.Range(0, 5).Select(i => e.Create("Star" + i, root.transform).AddComponent<Image>(im => im.sprite = empty))];
        });
        prompt.Activate();

        close.onClick.Invoke();
        _world.Frames(1);

        Assert.True(root.isDestroyed);
        Assert.Equal("EEEEE", string.Concat(prompt.StarImages.Select(s => s.sprite!.name)));
        Assert.DoesNotContain(_world.Messages, m => m.StartsWith("OpenURL"));
    }
}
