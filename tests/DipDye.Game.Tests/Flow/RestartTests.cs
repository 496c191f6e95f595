using DipDye.Platform;

namespace DipDye.Game.Tests.Flow;

/// <summary>A level that went wrong can be started over from the in-game display, for nothing.</summary>
public sealed class RestartTests : IDisposable
{
    private readonly FlowRunSlot _slot = new("restart");

    /// <summary>The third level with its first stencil put on and taken off again and no dip: finished, and wrong.</summary>
    private (FlowWorld run, LevelController wrong) FinishTheThirdLevelWrong()
    {
        var run = _slot.StartedAt(levelsPassed: 2);
        var lc = run.Manager._currentLevelController!;
        Assert.False(lc.isTutorial);
        var stencil = lc.stencilManager!.stencils[0];
        stencil.OnClickUp();
        run.Seconds(1f);
        stencil.OnClickUp();
        run.Seconds(1f);
        Assert.False(lc.isLevelComplete);
        return (run, lc);
    }

    [Fact]
    public void AWrongEggShowsHowMuchMatchedForAMomentBesideTheRestartButton()
    {
        var (run, wrong) = FinishTheThirdLevelWrong();
        Assert.True(run.InGame.NotQuite!.activeSelf, "the not quite card is up");
        int percent = (int)MathF.Floor(wrong.matchedShare * 100);
        // No texel of this goal is the bare egg's colour.
        Assert.Equal(0, percent);
        Assert.Equal(percent + "% MATCH", run.InGame.MatchText!.text);
        Assert.True(run.InGame.RestartButton!.gameObject.activeInHierarchy);

        run.Seconds(UIInGame.NotQuiteSeconds);
        Assert.False(run.InGame.NotQuite.activeSelf, "the card goes after a moment");
    }

    [Fact]
    public void RestartRebuildsTheLevelAsAtItsStartCostsNothingAndPassesNothing()
    {
        var (run, wrong) = FinishTheThirdLevelWrong();
        var level = wrong.currentLevel;
        int passedEvents = 0;
        GameEventManager.OnLevelPassed += _ => passedEvents++;
        var (coins, passed, started) = (run.Player.MarketData.Coins, run.Player.LevelsPassed, run.Manager.levelStartTime);

        run.InGame.RestartButton!.onClick.Invoke();
        run.Seconds(0.5f);

        var fresh = run.Manager._currentLevelController!;
        Assert.NotSame(wrong, fresh);
        Assert.True(wrong.isDestroyed);
        Assert.Same(level, fresh.currentLevel);
        Assert.Empty(fresh.movesMade);
        Assert.All(fresh.stencilManager!.stencils, s => Assert.False(s.IsStencilApplied));
        Assert.Empty(fresh.eggController!.appliedStencils);
        var bare = PaintColors.Of(BucketColor.Egg);
        var egg = fresh.eggController.PaintableTexture!.current;
        Assert.Equal(bare, egg.GetPixel(egg.width / 2, egg.height / 2));
        Assert.False(run.InGame.NotQuite!.activeSelf);
        Assert.Equal((coins, passed, started, 0), (run.Player.MarketData.Coins, run.Player.LevelsPassed, run.Manager.levelStartTime, passedEvents));
        Assert.DoesNotContain(run.Messages, m => m.Contains("level_event", StringComparison.Ordinal) && m.Contains("success", StringComparison.OrdinalIgnoreCase));

        // The fresh level plays on to its pass as any level does.
        foreach (var m in level!.Solution)
        {
            if (m.moveType == MoveType.Paint)
            {
                fresh.paintBuckets[m.moveNumber].OnClickUp();
            }
            else
            {
                fresh.stencilManager.stencils[m.moveNumber].OnClickUp();
            }
            run.Seconds(1.5f);
        }
        Assert.True(fresh.isLevelComplete);
        Assert.Equal(1, passedEvents);
    }

    // Pressed while the egg is in a bucket or a stencil flies: the half-made move goes with the old level, nothing of it
    // reaches the new one, and nothing goes wrong on the way.
    [Theory]
    [InlineData("dip", 0.3f)]
    [InlineData("stencil", 0.1f)]
    public void RestartInTheMiddleOfAMoveStartsClean(string move, float after)
    {
        var run = _slot.StartedAt(levelsPassed: 2);
        var lc = run.Manager._currentLevelController!;
        if (move == "dip")
        {
            lc.paintBuckets[0].OnClickUp();
        }
        else
        {
            lc.stencilManager!.stencils[0].OnClickUp();
        }
        run.Seconds(after);
        Assert.True(lc.isAnimating);
        int errorsBefore = run.Lines.Count(l => l.Type == LogType.Error);

        run.InGame.RestartPressed();
        run.Seconds(2f);

        var fresh = run.Manager._currentLevelController!;
        Assert.NotSame(lc, fresh);
        Assert.Equal((false, 0), (fresh.isAnimating, fresh.movesMade.Count));
        Assert.Empty(fresh.eggController!.appliedStencils);
        Assert.Equal(PaintColors.Of(BucketColor.Egg), fresh.eggController.PaintableTexture!.current.GetPixel(512, 512));
        Assert.Equal(errorsBefore, run.Lines.Count(l => l.Type == LogType.Error));
        fresh.paintBuckets[0].OnClickUp();
        run.Seconds(1.5f);
        Assert.Single(fresh.movesMade);
    }

    public void Dispose() => _slot.Dispose();
}
