namespace DipDye.Game.Tests.Flow;

/// <summary>A hint is a rewarded video the player pays for with their time: once paid, it is never lost.</summary>
public sealed class HintAfterPassTests : IDisposable
{
    private readonly FlowRunSlot _slot = new("hint");

    /// <summary>A run past the two tutorial levels, with a rewarded video loaded.</summary>
    private (FlowWorld run, HeldAds ads) StartAtThirdLevel()
    {
        var run = _slot.StartedAt(levelsPassed: 2, withAds: true);
        Assert.False(run.Manager._currentLevel!.isTutorial);
        return (run, run.Ads!);
    }

    private static bool HintShown(FlowWorld run) => run.InGame.HintButton!.gameObject.activeSelf;

    [Theory]
    [InlineData(0.5f)] // the egg is flying to the basket
    [InlineData(3f)] // the level end screen is open
    public void AHintPaidForAfterThePassIsPlayedOnTheNextLevel(float paidAfter)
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

    /// <summary>The game stops without a word (a crash, a kill) and starts again on the same stores.</summary>
    private FlowWorld Restart(FlowWorld run, bool update = false)
    {
        var (prefs, obscured) = (run.Engine.Prefs, run.Engine.ObscuredPrefs);
        run.Dispose();
        if (update)
        {
            // A new release: the stored document names the old version.
            var doc = System.Text.Json.Nodes.JsonNode.Parse(obscured.GetString(PlayerData.StoreKey))!;
            doc["CurrentVersion"] = "0.9.0";
            obscured.SetString(PlayerData.StoreKey, doc.ToJsonString());
        }
        var again = _slot.Keep(new FlowWorld(_slot.DataDir, prefs, obscured, withAds: true));
        again.Seconds(0.5f);
        return again;
    }

    // Where the game stops after the paid video -> the hint still plays once, on the next level, and never again.
    [Theory]
    [InlineData(false, false)] // on the level end screen
    [InlineData(true, false)] // on the level end screen, and the game comes back updated
    [InlineData(false, true)] // and again while the hinted level is played, before it is passed
    public void AHintPaidForAfterThePassSurvivesARestartAndIsPlayedOnce(bool update, bool againInHintedLevel)
    {
        var (run, ads) = StartAtThirdLevel();
        run.InGame.HintModePressed();
        run.Manager._currentLevelController!.LevelComplete();
        run.Seconds(0.5f);
        ads.Finish(paid: true);
        run.Seconds(3f);
        Assert.True(run.LevelEnd.enabled);
        var next = run.Manager._currentLevel!.name;

        run = Restart(run, update);
        var level = run.Manager._currentLevelController!;
        Assert.Equal(next, level.currentLevel!.name);
        Assert.True(level.PlayHint, "the paid hint plays on the next level after the restart");
        if (againInHintedLevel)
        {
            // The hinted level was not passed: its hint is not spent yet.
            run = Restart(run);
            level = run.Manager._currentLevelController!;
            Assert.Equal(next, level.currentLevel!.name);
            Assert.True(level.PlayHint, "a hint not yet played to the pass survives a second restart");
        }
        Assert.False(HintShown(run));

        // Spent with the pass: neither the next level nor the one after a restart plays it again.
        level.LevelComplete();
        run.Seconds(3f);
        run.PressNext();
        Assert.False(run.Manager._currentLevelController!.PlayHint);
        run = Restart(run);
        Assert.False(run.Manager._currentLevelController!.PlayHint);
        Assert.Empty(run.Ads!.rewardedShown);
    }

    [Fact]
    public void AVideoClosedEarlyAfterThePassOwesNoHint()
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
    public void OnceTheLevelIsPassedTheHintIsNeitherOfferedNorCharged()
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

    public void Dispose() => _slot.Dispose();
}
