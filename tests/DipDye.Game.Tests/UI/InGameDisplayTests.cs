/*
 * Runs the real game flow to a chosen level and checks what the display over it shows and does.
 * Each case gets its run from StartAt, with a set number of passed levels and a rewarded video
 * loaded or not, then drives it through the buttons, the fake ads or the level manager. The hint
 * depends on progress, video, solution and kind of level, so the cases change one of these at a
 * time.
 */
using DipDye.Game.Tests.Flow;

namespace DipDye.Game.Tests;

/// <summary>The display over a level in play: level number, hint button and settings button, in the real game scene.</summary>
public sealed class InGameDisplayTests : IDisposable
{
    private readonly FlowRunSlot _slot = new("ingame");

    /// <summary>
    /// The level in play is the one after those passed, so StartAt(2) plays the third.
    /// </summary>
    private FlowWorld StartAt(int levelsPassed, bool rewardedLoaded = true)
    {
        var run = _slot.StartedAt(levelsPassed, withAds: true);
        run.Ads!.rewardedReady = rewardedLoaded;
        // The display was shown at the start with the ads as they were; show it again as they are now.
        run.InGame.Activate();
        return run;
    }

    /// <summary>
    /// Reads the button's own active flag, which does not depend on whether its parents are active.
    /// </summary>
    private static bool HintShown(FlowWorld run) => run.InGame.HintButton!.gameObject.activeSelf;

    // The number counts over every city: the sixth level is the first of the second city.
    [Theory]
    [InlineData(0, "1", "2")]
    [InlineData(3, "4", "5")]
    [InlineData(7, "8", "9")]
    public void TheLevelNumberIsTheCountOfPassedLevelsPlusOneAndRisesWithEachPass(int passed, string shown, string next)
    {
        var run = StartAt(passed);
        Assert.True(run.InGame.enabled);
        Assert.Equal(shown, run.InGame.LevelNumber!.text);

        run.PassLevel();
        run.PressNext();

        Assert.True(run.InGame.enabled);
        Assert.Equal(next, run.InGame.LevelNumber.text);
    }

    // Offered from the third level on, with a video loaded and a solution to show.
    [Theory]
    [InlineData(0, true, true, false)]
    [InlineData(1, true, true, false)]
    [InlineData(2, true, true, true)]
    [InlineData(6, true, true, true)]
    [InlineData(2, false, true, false)]
    [InlineData(2, true, false, false)]
    public void TheHintIsOfferedOnlyAfterTwoLevelsWithAVideoLoadedAndASolutionToShow(int passed, bool loaded, bool hasSolution, bool offered)
    {
        var run = StartAt(passed, loaded);
        if (!hasSolution)
        {
            // Taking the solution away does not refresh the display by itself, so it is shown
            // again to decide anew.
            run.Manager._currentLevel!.Solution = [];
            run.InGame.Activate();
        }

        Assert.Equal(offered, HintShown(run));
    }

    [Theory]
    [InlineData("ordinary level", true)]
    [InlineData("tutorial level", false)]
    [InlineData("hint playing", false)]
    public void AVideoThatLoadsDuringPlayOffersTheHintExceptOnTutorialsAndHints(string playing, bool offered)
    {
        // One passed level leads to a tutorial and two to the first level that offers hints. No
        // video is loaded yet, so a hint button seen later can only come from the announcement.
        var run = StartAt(playing == "tutorial level" ? 1 : 2, rewardedLoaded: false);
        Assert.False(HintShown(run));
        if (playing == "hint playing")
        {
            // Reports a paid video directly, which replays the level as its hint; the short run
            // afterwards lets the replay replace the level.
            run.Manager.OnRewardedFinished(true);
            run.Seconds(0.2f);
            Assert.True(run.Manager._currentLevelController!.PlayHint);
        }
        // Set before the announcement, so that whatever answers it finds the video ready.
        run.Ads!.rewardedReady = true;

        run.Ads.AnnounceLoaded();

        Assert.Equal(offered, HintShown(run));
    }

    [Fact]
    public void PressingTheHintHidesItShowsTheHintVideoAndAPaidVideoReplaysTheLevelAsItsHint()
    {
        var run = StartAt(2);
        var level = run.Manager._currentLevelController!;
        Assert.True(HintShown(run));

        run.InGame.HintButton!.onClick.Invoke();

        Assert.False(HintShown(run));
        Assert.Equal(["hint"], run.Ads!.rewardedShown);
        // Showing the video leaves the level alone; only a paid finish replaces it.
        Assert.Same(level, run.Manager._currentLevelController);
        run.Ads.Finish(paid: true);
        run.Seconds(0.2f);
        var hint = run.Manager._currentLevelController!;
        Assert.NotSame(level, hint);
        Assert.True(hint.PlayHint);
        // The hint has a new controller but plays the same level data.
        Assert.Same(level.currentLevel, hint.currentLevel);
    }

    [Fact]
    public void TheSettingsButtonOpensTheSettingsWindowOverTheLevel()
    {
        var run = StartAt(0);
        Assert.False(run.Settings.enabled);

        run.InGame.SettingsButton!.onClick.Invoke();

        Assert.True(run.Settings.enabled);
        Assert.True(run.InGame.enabled);
        // Opening the settings must neither hide the display nor end the level.
        Assert.NotNull(run.Manager._currentLevelController);
    }

    public void Dispose() => _slot.Dispose();
}
