/*
 * Plays whole levels through LevelController and checks its rules: whose turn it is, when the egg
 * is compared with the wanted picture, and what follows a pass. Each test builds a PlayWorld,
 * starts a small level and makes moves with w.Play or by calling OnClickUp on a piece. Results are
 * read from movesMade, comparisonsAsked, isLevelComplete and the logged messages. A level passes
 * through the comparison after its last stencil comes off, while some tests call LevelComplete
 * directly to reach the finished state.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game.Tests.Play;

public class LevelControllerTests
{
    /// <summary>Two stencils, so a turn rule that names the wrong stencil cannot pass for the right one.</summary>
    private static Level TwoStencils(bool tutorial = false) =>
        TestLevels.Make([BucketColor.Pink, BucketColor.Green], [TestLevels.Band("Cap", ModelType.Top), TestLevels.Band("Belt", ModelType.Bottom, 0.5f, 1f)],
            [new(MoveType.Paint, 0), new(MoveType.Stencil, 1), new(MoveType.Stencil, 0), new(MoveType.Paint, 1), new(MoveType.Stencil, 0), new(MoveType.Stencil, 1)], tutorial);

    /// <summary>
    /// In tutorial and hint mode only the solution's next move is accepted. After three moves that
    /// is Paint 1, so bucket1 is taken and bucket0 refused. In free play any piece may start, even
    /// where the solution begins with bucket 0.
    /// </summary>
    [Theory]
    [InlineData("tutorial", 0, "bucket0", true)]
    [InlineData("tutorial", 0, "stencil0", false)]
    [InlineData("tutorial", 0, "bucket1", false)]
    [InlineData("tutorial", 1, "stencil1", true)]
    [InlineData("tutorial", 1, "stencil0", false)]
    [InlineData("tutorial", 1, "bucket0", false)]
    [InlineData("tutorial", 2, "stencil0", true)]
    [InlineData("tutorial", 2, "stencil1", false)]
    [InlineData("tutorial", 3, "bucket1", true)]
    [InlineData("tutorial", 3, "bucket0", false)]
    [InlineData("tutorial", 4, "stencil0", true)]
    [InlineData("tutorial", 4, "stencil1", false)]
    [InlineData("tutorial", 5, "stencil1", true)]
    [InlineData("hint", 0, "stencil1", false)]
    [InlineData("hint", 1, "stencil1", true)]
    [InlineData("hint", 1, "stencil0", false)]
    [InlineData("free", 0, "stencil1", true)]
    [InlineData("free", 0, "bucket1", true)]
    public void TurnRule(string mode, int movesBefore, string tap, bool accepted)
    {
        using var w = new PlayWorld();
        var level = TwoStencils(tutorial: mode == "tutorial");
        var lc = w.Start(level, hint: mode == "hint");
        foreach (var m in level.Solution.Take(movesBefore))
        {
            w.Play(m);
        }
        // Makes sure the leading moves were all accepted; otherwise the count after the tap would
        // say nothing about the tap.
        Assert.Equal(movesBefore, lc.movesMade.Count);

        // The last character is the piece's number: "stencil1" gives '1' - '0' = 1.
        var move = new Move(tap.StartsWith("bucket") ? MoveType.Paint : MoveType.Stencil, tap[^1] - '0');
        w.Play(move);

        Assert.Equal(movesBefore + (accepted ? 1 : 0), lc.movesMade.Count);
        if (accepted)
        {
            Assert.Equal(move, lc.movesMade[^1]);
        }
    }

    [Fact]
    public void OnlyTheLastStencilComingOffAsksForTheComparison()
    {
        using var w = new PlayWorld();
        var lc = w.Start(TwoStencils());
        w.Play(new Move(MoveType.Stencil, 0));
        w.Play(new Move(MoveType.Stencil, 1));
        w.Play(new Move(MoveType.Paint, 1));
        w.Play(new Move(MoveType.Stencil, 1));
        // The belt is off but the cap is still on, so nothing may be compared yet. The extra
        // frames give a wrongly started comparison time to show itself before the zero is checked.
        w.Frames(3);
        Assert.Equal(0, lc.comparisonsAsked);
        Assert.DoesNotContain("Compared", w.Messages);

        w.Play(new Move(MoveType.Stencil, 0));
        w.Frames(3);
        Assert.Equal(1, lc.comparisonsAsked);
        Assert.Single(w.Messages, m => m == "Compared");
        // The pink paint of the solution was never applied, so the comparison runs but the level
        // does not pass.
        Assert.Contains("NOT COMPLETE", w.Messages);
    }

    [Fact]
    public void TheSolutionPassesWithOneComparisonAndIsArchived()
    {
        using var w = new PlayWorld();
        var level = TestLevels.OneStencil();
        var lc = w.Start(level);
        int passed = 0;
        GameEventManager.OnLevelPassed += _ => passed++;
        foreach (var m in level.Solution)
        {
            w.Play(m);
            // w.Play returns only once the move has run out; a move still animating would make the
            // controller ignore the next one.
            Assert.False(lc.isAnimating);
        }
        w.Frames(3);

        Assert.Equal(1, lc.comparisonsAsked);
        Assert.Contains("Compared", w.Messages);
        Assert.Contains("RCount0", w.Messages);
        Assert.True(lc.isLevelComplete);
        Assert.Equal(1, passed);
        // A level started this way is archived under index -1. One entry in the list, like the
        // single pass event, shows that the pass was handled once.
        Assert.Equal(["1024Textures/level_-1"], w.Archive.lastPlayedLevels);
        Assert.Contains("level_-1", w.Engine.ObscuredPrefs.GetString(TextureSaveHelper.StoreKey));
        Assert.Equal(HapticType.Success, w.Engine.Application.haptics.LastPlayed);
    }

    /// <summary>
    /// Painting with bucket 1 before the stencil comes off gives the wrong picture. The failed
    /// comparison must leave the level open, so a fourth move is still accepted and counted.
    /// </summary>
    [Fact]
    public void AWrongPictureDoesNotPassAndPlayGoesOn()
    {
        using var w = new PlayWorld();
        var level = TestLevels.OneStencil();
        var lc = w.Start(level);
        w.Play(new Move(MoveType.Stencil, 0));
        w.Play(new Move(MoveType.Paint, 1));
        w.Play(new Move(MoveType.Stencil, 0));
        w.Frames(3);

        Assert.Contains("NOT COMPLETE", w.Messages);
        Assert.False(lc.isLevelComplete);

        w.Play(new Move(MoveType.Paint, 0));
        Assert.Equal(4, lc.movesMade.Count);
    }

    /// <summary>
    /// The stencil stays on to the end, so neither of the two moves is the removal that asks for a
    /// comparison.
    /// </summary>
    [Fact]
    public void PuttingOnAndPaintingNeverCompare()
    {
        using var w = new PlayWorld();
        var lc = w.Start(TestLevels.OneStencil());
        w.Play(new Move(MoveType.Stencil, 0));
        w.Play(new Move(MoveType.Paint, 0));
        w.Frames(3);
        Assert.Equal(0, lc.comparisonsAsked);
    }

    [Fact]
    public void RemoveStencilsAfterPaintTakesEveryStencilOffAndComparesOnce()
    {
        using var w = new PlayWorld();
        w.Config.removeStencilsAfterPaint = true;
        // The solution ends with the paint and holds no removals, because with this setting the
        // controller takes the stencils off by itself.
        var level = TestLevels.Make([BucketColor.Red],
            [TestLevels.Band("A", ModelType.Top, 0, 0.3f), TestLevels.Band("B", ModelType.Bottom, 0.3f, 0.6f), TestLevels.Band("C", ModelType.Top, 0.6f, 1f)],
            [new(MoveType.Stencil, 0), new(MoveType.Stencil, 1), new(MoveType.Stencil, 2), new(MoveType.Paint, 0)]);
        var lc = w.Start(level);
        foreach (var m in level.Solution)
        {
            w.Play(m);
        }
        // The removals run over many frames after the paint. The limit of 600 makes a removal that
        // never ends fail the checks below instead of hanging the test.
        for (int i = 0; i < 600 && lc.isRemovingStencils; i++)
        {
            w.Frames(1);
        }
        w.Frames(3);

        // Automatic removals are recorded as moves too: four played and three added make seven,
        // with the stencils coming off in the order 0, 1, 2.
        Assert.Equal(
            [MoveType.Stencil, MoveType.Stencil, MoveType.Stencil, MoveType.Paint, MoveType.Stencil, MoveType.Stencil, MoveType.Stencil],
            lc.movesMade.Select(m => m.moveType));
        Assert.Equal([0, 1, 2], lc.movesMade.Skip(4).Select(m => m.moveNumber));
        Assert.Empty(lc.eggController!.appliedStencils);
        // Three stencils come off but only one comparison may follow. This path logs "COMPARED" in
        // capitals, unlike the "Compared" of a stencil taken off by hand.
        Assert.Equal(1, lc.comparisonsAsked);
        Assert.Single(w.Messages, m => m == "COMPARED");
        Assert.True(lc.isLevelComplete);
    }

    [Fact]
    public void FiveBucketsStandInACentredRow()
    {
        using var w = new PlayWorld();
        var lc = w.Start(TestLevels.Make([BucketColor.Red, BucketColor.Green, BucketColor.Blue, BucketColor.Cyan, BucketColor.Yellow], [], [new(MoveType.Paint, 2)]));
        var places = lc.paintBuckets.Select(b => b.transform.localPosition).ToArray();
        // Buckets stand 1.73 apart around the middle one, so bucket i of five sits at (i - 2) *
        // 1.73: bucket 0 at -3.46 and bucket 2 at 0. Rounding hides the float error of the sum.
        Assert.Equal([-3.46f, -1.73f, 0f, 1.73f, 3.46f], places.Select(p => MathF.Round(p.X, 2)));
        Assert.All(places, p => Assert.Equal(-5.6f, p.Z));
    }

    [Fact]
    public void AfterTheLastSolutionMoveThereIsNoNextPiece()
    {
        using var w = new PlayWorld();
        var level = TestLevels.Make([BucketColor.Red], [], [new(MoveType.Paint, 0)]);
        var lc = w.Start(level);
        Assert.Same(lc.paintBuckets[0].gameObject, lc.GetNextMoveObject());
        w.Play(new Move(MoveType.Paint, 0));
        // Past the end of the solution only the null object tells that no move is left, since
        // GetNextMoveType still answers Paint. Callers must check the object.
        Assert.Null(lc.GetNextMoveObject());
        Assert.Equal(MoveType.Paint, lc.GetNextMoveType());
    }

    [Fact]
    public void ASolutionNamingAMissingPieceGrantsNoTurnAndDoesNotCrash()
    {
        using var w = new PlayWorld();
        var level = TestLevels.Make([BucketColor.Red], [], []);
        // The level has one bucket and no stencils, so both entries point past the end of their
        // lists. The next piece is then null, no tap can match it, and in tutorial mode even the
        // existing bucket is refused.
        level.Solution = [new(MoveType.Stencil, 4), new(MoveType.Paint, 9)];
        level.isTutorial = true;
        var lc = w.Start(level);
        Assert.Null(lc.GetNextMoveObject());
        w.Play(new Move(MoveType.Paint, 0));
        Assert.Empty(lc.movesMade);
    }

    [Fact]
    public void TheFinishedEggRisesClearOfItsCup()
    {
        using var w = new PlayWorld();
        var lc = w.Start(TestLevels.OneStencil());
        var egg = lc.eggController!.GetComponent<MeshRenderer>()!;
        var cup = lc.EggParent!.transform.Find("Egg Stand")!.gameObject.GetComponent<MeshRenderer>()!;
        // Checks the starting point as well: if the egg already stood clear of the cup, the rise
        // would prove nothing.
        Assert.True(egg.WorldBounds().min.Y < cup.WorldBounds().max.Y, "the egg at play rests in its cup");

        lc.LevelComplete();
        // Engine time for the rise, not the wall clock.
        w.Frames((int)MathF.Ceiling(LevelController.FinishedLiftSeconds / PlayWorld.Frame) + 2);

        // Its lowest motifs, turning, show whole above the cup's rim.
        Assert.True(egg.WorldBounds().min.Y > cup.WorldBounds().max.Y, $"the finished egg's foot {egg.WorldBounds().min.Y} is below the cup's rim {cup.WorldBounds().max.Y}");
    }

    [Fact]
    public void TapsDuringAMoveAndAfterCompletionDoNothing()
    {
        using var w = new PlayWorld();
        var lc = w.Start(TestLevels.OneStencil());
        // Calls the piece directly, without a ray, so what stops the later taps is the
        // controller's own state. One frame on, this paint is still running and the other bucket
        // and the stencil must be ignored.
        lc.paintBuckets[0].OnClickUp();
        w.Frames(1);
        lc.paintBuckets[1].OnClickUp();
        lc.stencilManager!.stencils[0].OnClickUp();
        w.Settle();
        Assert.Single(lc.movesMade);

        lc.LevelComplete();
        // Counted after LevelComplete, since finishing a level can play a haptic of its own. From
        // here on an ignored tap must not even be felt.
        int haptics = w.Engine.Application.haptics.PlayedCount;
        lc.paintBuckets[0].OnClickUp();
        w.Settle();
        Assert.Single(lc.movesMade);
        Assert.Equal(haptics, w.Engine.Application.haptics.PlayedCount);
    }

    [Fact]
    public void PaintLandsOnlyWhereNoStencilCovers()
    {
        using var w = new PlayWorld();
        var level = TestLevels.OneStencil();
        var lc = w.Start(level);
        w.Play(new Move(MoveType.Stencil, 0));
        w.Play(new Move(MoveType.Paint, 0));

        var texture = lc.eggController!.PaintableTexture!.current;
        // The mask is built at the texture's own size so that the same x and y mean the same spot
        // in both.
        var mask = CoverageMask.FromPicture(level.Stencils[0].texture!, EggHalf.Top, texture.width, texture.height);
        var egg = PaintColors.Of(BucketColor.Egg);
        var pink = PaintColors.Of(BucketColor.Pink);
        int covered = 0;
        // Steps of 7 and 5 sample one pixel in 35, which keeps the test quick. The stencil is
        // still on, so covered pixels must keep the bare egg colour exactly and the rest must be
        // pink.
        for (int y = 0; y < texture.height; y += 7)
        {
            for (int x = 0; x < texture.width; x += 5)
            {
                bool isCovered = mask.IsCovered(x, y);
                covered += isCovered ? 1 : 0;
                Assert.Equal(isCovered ? egg : pink, texture.GetPixel(x, y));
            }
        }
        // An empty mask would let the loop pass with an egg that is pink all over, so a fair
        // number of samples must have been covered.
        Assert.True(covered > 1000);
    }

    // Space is a development shortcut: without --dev-keys it passes nothing and sends no pass event.
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TheSpaceKeyCompletesTheLevelOnceAndOnlyWithDevelopmentKeys(bool devKeys, int passes)
    {
        using var w = new PlayWorld();
        var lc = w.Start(TestLevels.OneStencil());
        lc.devKeys = devKeys;
        int passed = 0;
        GameEventManager.OnLevelPassed += _ => passed++;

        w.Engine.Input.PressKey(KeyCode.Space);
        w.Frames(2);
        Assert.Equal(devKeys, lc.isLevelComplete);
        // The second press meets a level that is already complete and must not pass it again: with
        // the keys on, `passes` stays 1 for both the event and the archive.
        w.Engine.Input.PressKey(KeyCode.Space);
        w.Frames(2);

        Assert.Equal(passes, passed);
        Assert.Equal(passes, w.Archive.lastPlayedLevels.Count);
        Assert.Empty(lc.movesMade);
    }
}
