/*
 * Builds the level end screen by hand from a bar, a button and a badge, and checks its two
 * entrances, its texts and its progress markers. The constructor wires the parts, leaves the
 * screen hidden and counts the next-level event; each case then picks slide or pop in the config
 * where it matters, shows the screen and steps time with Seconds. Clicks call the screen's handler
 * directly, so an ignored click shows up as a count that did not rise.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game.Tests;

public sealed class LevelEndScreenTests : IDisposable
{
    private readonly GameTestWorld _world = new();
    private readonly GameIgniter _igniter;
    private readonly UILevelEnd _screen;
    private readonly Button _button;
    private readonly UIProgressController _bar;
    private readonly GameObject _badge;
    private int _presses;

    public LevelEndScreenTests()
    {
        var e = _world.Engine;
        _igniter = e.Create("GameIgniter").AddComponent<GameIgniter>();
        // The bar makes one marker per level of a city, hence the five expected in the progress
        // case.
        _igniter.gameConfig.Model.NumberOfLevelsInCity = 5;
        // The template the bar makes its markers from; its Image carries the colour that tells lit
        // from unlit.
        var marker = e.Templates.Register("marker", en => en.Create("Marker").AddComponent<Image>().gameObject);

        var go = e.Create("Level End");
        go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        var barGo = e.Create("Bar", go.transform);
        barGo.AddComponent<RectTransform>().sizeDelta = new Vector2(600, 150);
        e.Create("Row", barGo.transform).AddComponent<RectTransform>();
        _bar = barGo.AddComponent<UIProgressController>(p =>
        {
            p.ActiveColor = Color.red;
            p.InActiveColor = Color.white;
            p.ProgressEllementPrefab = marker;
        });
        var buttonGo = e.Create("Next", go.transform);
        buttonGo.AddComponent<RectTransform>().sizeDelta = new Vector2(400, 150);
        var label = e.Create("Label", buttonGo.transform).AddComponent<Text>();
        _button = buttonGo.AddComponent<Button>();
        _badge = e.Create("Badge", go.transform);
        _screen = go.AddComponent<UILevelEnd>(s =>
        {
            s.NextLevelButton = _button;
            s.NextLevelButtonText = label;
            s.CityCompletedImage = _badge;
        });
        // Hidden first, so that Activate in a case is a real showing.
        _screen.Deactivate();
        GameEventManager.OnNextLevelButtonPressed += () => _presses++;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Counts 60 frames to the second and rounds, so 0.45 s is 27 frames and 0.05 s is 3.
    /// </summary>
    private void Seconds(float s) => _world.Frames((int)MathF.Round(s * 60));

    [Fact]
    public void SlideVariantIgnoresTheButtonUntilTheSlidesEndThenAnswersOnce()
    {
        _igniter.gameConfig.Model.levelEndUiPop = false;
        _screen.Activate();
        _screen.CityWillChange(false);

        // At 0.3 s the slides still run and the click is dropped; at 0.7 s in all they are over.
        // The first accepted click closes the screen, and the second adds no press.
        Seconds(0.3f);
        _screen.NextLevelButtonClicked();
        Assert.Equal(0, _presses);
        Assert.True(_screen.enabled);

        Seconds(0.4f);
        _screen.NextLevelButtonClicked();
        _screen.NextLevelButtonClicked();
        Assert.Equal(1, _presses);
        Assert.False(_screen.enabled || _screen.IsCanvasActive());
    }

    /// <summary>
    /// Hidden once after the slides have ended (0.7 s) and twice in the middle of them (0.2 s and
    /// 0.05 s), when bar and button are still away from their places.
    /// </summary>
    [Theory]
    [InlineData(0.7f)]
    [InlineData(0.2f)]
    [InlineData(0.05f)]
    public void ShowingAgainAfterOrDuringTheSlidesPutsBarAndButtonBackInTheirPlaces(float shownFor)
    {
        _igniter.gameConfig.Model.levelEndUiPop = false;
        var button = _button.GetComponent<RectTransform>()!;
        var bar = _bar.GetComponent<RectTransform>()!;
        // Taken before the first showing, so these are the layout's own places and not ones a
        // slide has moved.
        var (b0, p0) = (button.anchoredPosition, bar.anchoredPosition);

        _screen.Activate();
        Seconds(shownFor);
        _screen.Deactivate();
        _screen.Activate();
        // The second showing waits out its own slides, so a click 0.3 s into it is ignored however
        // long the first one lasted.
        Seconds(0.3f);
        _screen.NextLevelButtonClicked();
        Assert.Equal(0, _presses);
        Seconds(0.4f);

        Assert.Equal(b0, button.anchoredPosition);
        Assert.Equal(p0, bar.anchoredPosition);
        _screen.NextLevelButtonClicked();
        Assert.Equal(1, _presses);
    }

    [Fact]
    public void PopVariantHidesTheButtonForHalfASecondThenScalesItInFromFortyPercent()
    {
        _igniter.gameConfig.Model.levelEndUiPop = true;
        _screen.Activate();

        Assert.False(_button.gameObject.activeSelf);
        // The small scale is set while the button is still hidden, so it does not appear at full
        // size first.
        Assert.Equal(0.4f, _button.transform.localScale.X, 3);
        // The checks fall on both sides of the half second, at 0.45 s and 0.55 s, and the last at
        // 1.15 s, when the scaling is over.
        Seconds(0.45f);
        Assert.False(_button.gameObject.activeSelf);
        Seconds(0.1f);
        Assert.True(_button.gameObject.activeSelf);
        Seconds(0.6f);
        Assert.Equal(1f, _button.transform.localScale.X, 3);
    }

    [Theory]
    [InlineData(true, "SELL")]
    [InlineData(false, "NEXT")]
    public void TheButtonAndBadgeFollowTheCityChange(bool cityWillChange, string text)
    {
        _screen.Activate();
        _screen.CityWillChange(cityWillChange);

        Assert.Equal(text, _screen.NextLevelButtonText!.text);
        Assert.Equal(cityWillChange, _badge.activeSelf);
    }

    /// <summary>
    /// Progress 0 means a full bar, as after the last level of a city: four markers light at once
    /// and the fifth after the delay. Progress 1 starts with none lit and ends with one.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    public void ProgressLightsTheMarkersUpToTheLevelJustPassedTheLastAfterTheDelay(int progress, int lit)
    {
        _bar.SetProgress(progress, 0.5f);
        // Counts anew at each call, by the active colour given to the bar in the constructor.
        int Lit() => _bar.allImages!.Count(i => i.color == Color.red);

        Assert.Equal(5, _bar.allImages!.Length);
        Assert.Equal(lit - 1, Lit());
        Seconds(0.7f);
        Assert.Equal(lit, Lit());
    }
}
