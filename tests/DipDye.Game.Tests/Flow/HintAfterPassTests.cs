namespace DipDye.Game.Tests.Flow;

/// <summary>A hint is a rewarded video the player pays for with their time: once paid, it is never lost.</summary>
public sealed class HintAfterPassTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "dipdye-hint-" + Guid.NewGuid().ToString("N"));
    private FlowWorld? _run;

    public void Dispose()
    {
        _run?.Dispose();
        GameHost.Reset();
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    /// <summary>A run past the two tutorial levels, with a rewarded video loaded.</summary>
    private (FlowWorld run, HeldAds ads) StartAtThirdLevel()
    {
        _run = FlowWorld.StartedAt(_dataDir, levelsPassed: 2, withAds: true);
        Assert.False(_run.Manager._currentLevel!.isTutorial);
        return (_run, _run.Ads!);
    }

    private static bool HintShown(FlowWorld run) => run.InGame.HintButton!.gameObject.activeSelf;

    [Theory]
    [InlineData(0.5f)] // the egg is flying to the basket
    [InlineData(3f)] // the level end screen is open
    public void A_hint_paid_for_after_the_pass_is_played_on_the_next_level(float paidAfter)
    {
        var (run, ads) = StartAtThirdLevel();
        var passed = run.Manager._currentLevel;
        Assert.True(HintShown(run));
        run.InGame.HintModePressed();
        Assert.Equal(["hint"], ads.rewardedShown);

        run.Manager._currentLevelController!.LevelComplete();
        run.Seconds(paidAfter);
        ads.Finish(paid: true);
        run.Seconds(3f);

        Assert.True(run.LevelEnd.enabled);
        var next = run.Manager._currentLevel;
        Assert.NotSame(passed, next);
        run.PressNext();
        var level = run.Manager._currentLevelController!;
        Assert.Same(next, level.currentLevel);
        Assert.True(level.PlayHint, "the paid hint plays on the next level");
        Assert.False(HintShown(run));
        Assert.Equal(["hint"], ads.rewardedShown);

        // Spent once: the level after plays without it.
        level.LevelComplete();
        run.Seconds(3f);
        run.PressNext();
        Assert.False(run.Manager._currentLevelController!.PlayHint);
    }

    [Fact]
    public void A_video_closed_early_after_the_pass_owes_no_hint()
    {
        var (run, ads) = StartAtThirdLevel();
        run.InGame.HintModePressed();
        run.Manager._currentLevelController!.LevelComplete();
        run.Seconds(0.5f);
        ads.Finish(paid: false);
        run.Seconds(3f);
        run.PressNext();

        Assert.False(run.Manager._currentLevelController!.PlayHint);
    }

    [Fact]
    public void Once_the_level_is_passed_the_hint_is_neither_offered_nor_charged()
    {
        var (run, ads) = StartAtThirdLevel();
        Assert.True(HintShown(run));

        run.Manager._currentLevelController!.LevelComplete();
        Assert.False(HintShown(run));
        run.Seconds(0.5f);
        ads.AnnounceLoaded();
        Assert.False(HintShown(run));

        GameEventManager.HintButtonPressed();
        run.Seconds(3f);
        Assert.Empty(ads.rewardedShown);
        Assert.True(run.LevelEnd.enabled);
    }
}
