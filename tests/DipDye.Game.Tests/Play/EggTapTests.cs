using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game.Tests.Play;

/// <summary>Taps on the egg itself, and the shake that tells the player a tap was heard but not allowed.</summary>
public class EggTapTests
{
    private static readonly Vector3 UpperHalf = new(0, 0.4f, 0);
    private static readonly Vector3 LowerHalf = new(0, -0.6f, 0);

    /// <summary>A cap over the top and a narrow band of dots low on the front; both go on, one paint, both come off.</summary>
    private static Level CapAndDots(bool tutorial) =>
        TestLevels.Make([BucketColor.Pink, BucketColor.Green],
            [TestLevels.Band("Cap", ModelType.Top, 0f, 1f), TestLevels.Band("Dots", ModelType.Bottom, 0.45f, 0.55f)],
            [new(MoveType.Paint, 0), new(MoveType.Stencil, 0), new(MoveType.Stencil, 1), new(MoveType.Paint, 1), new(MoveType.Stencil, 0), new(MoveType.Stencil, 1)],
            tutorial);

    private static void TapPiece(PlayWorld w, Move move)
    {
        var lc = w.Level!;
        var at = move.moveType == MoveType.Paint
            ? lc.paintBuckets[move.moveNumber].transform.position + new Vector3(0, 0.6f, 0)
            : lc.stencilManager!.stencils[move.moveNumber].transform.position;
        w.Tap(at);
        w.Settle();
    }

    private static List<GameObject> Refusals()
    {
        var refused = new List<GameObject>();
        GameEventManager.OnTapRefused += refused.Add;
        return refused;
    }

    // The dots' piece lies under a tap on the lower half, the cap's under one on the upper half. A tap on a piece is a
    // tap on that piece's stencil: in free play it comes off whatever the solution would take next; in the tutorial and
    // in hint mode, where the next move takes the cap off, a tap on the dots shakes them and takes nothing off.
    [Theory]
    [InlineData("free", true)]
    [InlineData("tutorial", false)]
    [InlineData("hint", false)]
    public void ATapOnAStencilsPieceOnTheEggIsATapOnThatStencil(string mode, bool dotsComeOff)
    {
        using var w = new PlayWorld();
        var level = CapAndDots(tutorial: mode == "tutorial");
        var lc = w.Start(level, hint: mode == "hint");
        foreach (var m in level.Solution.Take(4))
        {
            TapPiece(w, m);
        }
        var (cap, dots) = (lc.stencilManager!.stencils[0], lc.stencilManager.stencils[1]);
        Assert.True(cap.IsStencilApplied && dots.IsStencilApplied);
        var refused = Refusals();

        w.Tap(lc.eggController!.transform.position + LowerHalf);
        w.Settle();
        Assert.Equal((true, !dotsComeOff), (cap.IsStencilApplied, dots.IsStencilApplied));
        Assert.Equal(dotsComeOff ? [] : [dots.gameObject], refused);
        Assert.Equal(dotsComeOff ? 5 : 4, lc.movesMade.Count);

        // The cap's piece is the cap's: it comes off in every mode, as the solution's next move or as the one tapped.
        w.Tap(lc.eggController.transform.position + UpperHalf);
        w.Settle();
        Assert.False(cap.IsStencilApplied);
    }

    // A tap on the bare egg, where no piece lies, takes off the stencil the solution takes off next.
    [Theory]
    [InlineData("free")]
    [InlineData("tutorial")]
    [InlineData("hint")]
    public void ATapOnTheBareEggTakesOffTheStencilTheNextMoveNeeds(string mode)
    {
        using var w = new PlayWorld();
        var level = CapAndDots(tutorial: mode == "tutorial");
        var lc = w.Start(level, hint: mode == "hint");
        var refused = Refusals();
        foreach (var m in level.Solution.Take(4))
        {
            TapPiece(w, m);
        }
        var (cap, dots) = (lc.stencilManager!.stencils[0], lc.stencilManager.stencils[1]);

        lc.eggController!.OnClickUp();
        w.Settle();
        Assert.Equal((false, true), (cap.IsStencilApplied, dots.IsStencilApplied));
        lc.eggController.OnClickUp();
        w.Settle();
        w.Frames(3);
        Assert.False(dots.IsStencilApplied);
        Assert.Equal(level.Solution, lc.movesMade);
        Assert.True(lc.isLevelComplete);
        Assert.Empty(refused);
    }

    // Off the stored solution the tapped piece comes off, and a tap on the bare egg takes off the stencil put on last.
    [Fact]
    public void OffTheSolutionATapOnTheEggTakesOffWhatWasTappedOrElseTheLastStencilPutOn()
    {
        using var w = new PlayWorld();
        var level = CapAndDots(tutorial: false);
        var lc = w.Start(level);
        TapPiece(w, new Move(MoveType.Stencil, 1));
        TapPiece(w, new Move(MoveType.Stencil, 0));
        var (cap, dots) = (lc.stencilManager!.stencils[0], lc.stencilManager.stencils[1]);

        w.Tap(lc.eggController!.transform.position + LowerHalf);
        w.Settle();
        Assert.Equal((true, false), (cap.IsStencilApplied, dots.IsStencilApplied));

        TapPiece(w, new Move(MoveType.Stencil, 1));
        lc.eggController.OnClickUp();
        w.Settle();
        Assert.Equal((true, false), (cap.IsStencilApplied, dots.IsStencilApplied));
        Assert.Equal(5, lc.movesMade.Count);
    }

    private static Dictionary<Transform, Quaternion> Rotations(GameObject go)
    {
        var all = new Dictionary<Transform, Quaternion>();
        void Visit(Transform t)
        {
            all[t] = t.localRotation;
            for (int i = 0; i < t.childCount; i++)
            {
                Visit(t.GetChild(i));
            }
        }
        Visit(go.transform);
        return all;
    }

    // In the tutorial the next move is the first paint: the second bucket, the rack's stencil and the bare egg refuse.
    [Theory]
    [InlineData("bucket")]
    [InlineData("stencil")]
    [InlineData("egg")]
    public void ATapTheTurnRuleRefusesShakesThePieceAndSaysSo(string piece)
    {
        using var w = new PlayWorld();
        var lc = w.Start(CapAndDots(tutorial: true));
        var refused = Refusals();
        var target = piece switch
        {
            "bucket" => lc.paintBuckets[1].gameObject,
            "stencil" => lc.stencilManager!.stencils[0].gameObject,
            _ => lc.eggController!.gameObject,
        };
        var rest = Rotations(target);
        var at = piece == "bucket" ? target.transform.position + new Vector3(0, 0.6f, 0) : target.transform.position;

        w.Tap(at);
        w.Frames(4);
        Assert.Equal([target], refused);
        Assert.Contains(rest, r => r.Key.localRotation != r.Value);
        Assert.Empty(lc.movesMade);

        w.Seconds(1);
        Assert.All(rest, r => Assert.Equal(r.Value, r.Key.localRotation));
    }

    // Only the turn rule refuses with a shake; a tap while a move runs is simply not taken.
    [Fact]
    public void ATapWhileAMoveRunsIsNotARefusal()
    {
        using var w = new PlayWorld();
        var lc = w.Start(CapAndDots(tutorial: true));
        var refused = Refusals();
        w.Tap(lc.paintBuckets[0].transform.position + new Vector3(0, 0.6f, 0));
        Assert.True(lc.isAnimating);
        w.Tap(lc.paintBuckets[1].transform.position + new Vector3(0, 0.6f, 0));
        w.Settle();
        Assert.Empty(refused);
        Assert.Single(lc.movesMade);
    }
}
