/*
 * Plays small levels in a PlayWorld and checks the tutorial overlay: where its mask and hand
 * point, which tips it shows, how it ends a finished level and what hint mode changes. The
 * constructor registers the overlay's template before any test calls _w.Start, which builds the
 * level and gives it a tutorialController where one applies. Tests then call LevelStarted, make
 * the moves of the level's Solution and let simulated time pass before looking, since mask, hand
 * and background change over several frames.
 */
using System.Numerics;
using DipDye.Game.Tests.Play;
using DipDye.Platform;

namespace DipDye.Game.Tests;

public sealed class TutorialTests : IDisposable
{
    private readonly PlayWorld _w = new();

    public TutorialTests()
    {
        // Holds just the parts the tests read. The background starts opaque, the hand fully
        // transparent and the tip hidden, so the values seen later were set by the controller.
        PrefabUtils.existing!.TutorialPrefab = _w.Engine.Templates.Register("TestTutorial", e =>
        {
            var root = e.Create("Tutorial");
            var tutorial = root.AddComponent<TutorialController>();
            tutorial.Mask = e.Create("Mask", root.transform);
            tutorial.Background = e.Create("Background", root.transform).AddComponent<Image>(i => i.color = new Color(0.1f, 0.05f, 0.1f, 1));
            tutorial.Hand = e.Create("Hand", root.transform).AddComponent<Image>(i => i.color = Color.white.WithAlpha(0));
            tutorial.Tip = e.Create("Tip", root.transform);
            tutorial.TipText = e.Create("Tip Text", tutorial.Tip.transform).AddComponent<Text>();
            tutorial.Tip.SetActive(false);
            return root;
        });
    }

    public void Dispose() => _w.Dispose();

    /// <summary>The box the piece's shown models take in the room (its hidden ones and a stencil's own shelf left out).</summary>
    private static (Vector3 min, Vector3 max) Shown(GameObject piece, GameObject? leaveOut = null)
    {
        // The box starts inside out, so the first corner replaces both ends. A piece with no shown
        // mesh returns it that way, with min above max.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in piece.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.mesh is null || (leaveOut is not null && r.transform.IsChildOf(leaveOut.transform)))
            {
                continue;
            }
            var b = r.mesh.bounds;
            // The three low bits of i pick a corner: i = 5 is binary 101, giving Max.X, Min.Y and
            // Max.Z. All eight are needed because a turned model can have its furthest point at
            // any of them.
            for (int i = 0; i < 8; i++)
            {
                var p = r.transform.TransformPoint(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z));
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return (min, max);
    }

    // The light sits on the middle of what the player is to touch, and takes its size.
    private static void AssertOn((Vector3 min, Vector3 max) piece, TutorialController t, string what)
    {
        AssertNear((piece.min + piece.max) * 0.5f, t.Mask!.transform.position, what);
        AssertNear(piece.max - piece.min, t.Mask.transform.localScale, what);
    }

    [Fact]
    public void TheMaskFollowsTheSolutionPieceByPieceAndTheHandReturnsAfterEachTrip()
    {
        var lc = _w.Start(TestLevels.OneStencil(tutorial: true));
        var t = lc.tutorialController!;
        var bucket0 = lc.paintBuckets[0].gameObject;
        var stencil0 = lc.stencilManager!.stencils[0];
        var bucket1 = lc.paintBuckets[1].gameObject;
        AssertOn(Shown(bucket0), t, "the first bucket");

        lc.LevelStarted();
        _w.Seconds(1.1f);
        Assert.Equal(0.6f, t.Background!.color.a, 2);

        // The stencil in the rack (not its shelf), the second bucket, then the egg the stencil lies on: a tap there takes it off.
        var onTheRack = Shown(stencil0.gameObject, stencil0.Shelf);
        (GameObject piece, Func<(Vector3, Vector3)> shown)[] after =
        [
            (stencil0.gameObject, () => onTheRack),
            (bucket1, () => Shown(bucket1)),
            (stencil0.gameObject, () => Shown(lc.eggController!.gameObject)),
        ];
        // Entry i of the list is the piece lit after move i, which is the piece for move i + 1. It
        // therefore has one entry fewer than the solution has moves. The stencil's box on the rack
        // was measured before any move, while it still lay there.
        for (int i = 0; i < after.Length; i++)
        {
            var move = lc.currentLevel!.Solution[i];
            // The move's type decides which list its number indexes: the paint buckets or the
            // stencils.
            if (move.moveType == MoveType.Paint)
            {
                lc.paintBuckets[move.moveNumber].OnClickUp();
            }
            else
            {
                lc.stencilManager.stencils[move.moveNumber].OnClickUp();
            }
            _w.Settle();
            // The move itself is over after Settle; the extra time lets the mask reach the next
            // piece and the hand return.
            _w.Seconds(0.6f);
            Assert.Same(after[i].piece, lc.GetNextMoveObject());
            AssertOn(after[i].shown(), t, "after move " + (i + 1));
            Assert.True(t.Hand!.gameObject.activeSelf, "hand back after move " + (i + 1));
        }
    }

    // While the egg dips or a stencil travels, the hand (and the ring drawn with it) is not left pointing at a piece
    // that has moved away; it comes back once the move is over, on the next piece to touch.
    [Fact]
    public void TheHandHidesForTheWholeOfEachMoveAndComesBackOnTheNextPiece()
    {
        var lc = _w.Start(TestLevels.OneStencil(tutorial: true));
        var t = lc.tutorialController!;
        lc.LevelStarted();
        _w.Seconds(1.1f);
        var solution = lc.currentLevel!.Solution;
        // Stops before the last move, after which there is no next piece for the hand to come back
        // to.
        for (int i = 0; i < solution.Count - 1; i++)
        {
            var move = solution[i];
            Assert.True(t.Hand!.gameObject.activeSelf, "the hand shows before move " + (i + 1));
            if (move.moveType == MoveType.Paint)
            {
                lc.paintBuckets[move.moveNumber].OnClickUp();
            }
            else
            {
                lc.stencilManager!.stencils[move.moveNumber].OnClickUp();
            }
            int frames = 0;
            // The check follows each frame, so the hand must still be hidden in the very frame
            // where isAnimating turns false. The cap of 2000 keeps a move that never ends from
            // hanging the test.
            for (; lc.isAnimating && frames < 2000; frames++)
            {
                _w.Frames(1);
                Assert.False(t.Hand.gameObject.activeSelf, $"the hand shows in frame {frames} of move {i + 1}");
            }
            // Without this, a move that ended at once would pass with the hidden hand hardly
            // checked.
            Assert.True(frames > 5, "the move took a few frames");
            // The hand may return some frames after the move ends, so this waits for it, again
            // with a cap.
            for (int wait = 0; !t.Hand.gameObject.activeSelf && wait < 2000; wait++)
            {
                _w.Frames(1);
            }
            Assert.True(t.Hand.gameObject.activeSelf, "the hand comes back after move " + (i + 1));
            var next = lc.GetNextMoveObject()!;
            AssertNear(t.TargetOf(next, lc.GetNextMoveType()), t.Mask!.transform.position, "the light on the next piece after move " + (i + 1));
        }
    }

    // Paint, cap on, paint, cap off: the second dip is made with the cap on (it keeps the paint off), and paints over
    // the first (the order matters). Each lesson is shown once for the player: a second tutorial level shows none.
    [Fact]
    public void TheTutorialShowsOnceThatAStencilCoversAndThatTheOrderOfDipsMatters()
    {
        var tips = new List<string?>();
        var lc = _w.Start(TestLevels.OneStencil(tutorial: true));
        var t = lc.tutorialController!;
        lc.LevelStarted();
        _w.Seconds(1.1f);
        // Reads the tip as it is now, with null meaning that none is shown.
        string? Tip() => t.Tip!.activeSelf ? t.TipText!.text : null;
        tips.Add(Tip());
        foreach (var move in lc.currentLevel!.Solution)
        {
            _w.Play(move);
            _w.Seconds(0.6f);
            tips.Add(Tip());
        }
        // One entry from before the first move and one after each of the four. The cover tip
        // appears once the stencil is on, ahead of the dip it explains; the order tip follows the
        // second dip and is gone when the stencil comes off.
        Assert.Equal([null, null, "A stencil keeps the paint off what it covers", "The order of dips matters: each dip paints over the last", null], tips);

        // Only the level is destroyed. The world stays, and with it the record that this player
        // has seen the tips.
        _w.Engine.Destroy(lc.gameObject);
        _w.Frames(1);
        var again = _w.Start(TestLevels.OneStencil(tutorial: true));
        again.LevelStarted();
        foreach (var move in again.currentLevel!.Solution)
        {
            _w.Play(move);
            _w.Seconds(0.6f);
            Assert.False(again.tutorialController!.Tip!.activeSelf);
        }
    }

    [Fact]
    public void AfterTheLastMoveAnUnpassedLevelIsPassedFourSecondsLaterAndOnlyOnce()
    {
        var lc = _w.Start(TestLevels.OneStencil(tutorial: true));
        int passes = 0;
        GameEventManager.OnLevelPassed += _ => passes++;
        var t = lc.tutorialController!;

        // A null target tells the overlay that no move is left. Calling it directly, with nothing
        // played, leaves the level unpassed, so only the overlay's own timer can pass it.
        t.MoveMaskToPosition(null, MoveType.Paint);
        _w.Seconds(3.9f);
        Assert.False(lc.isLevelComplete);
        Assert.Equal(0f, t.Background!.color.a, 2);
        // Checks at 3.9 and 4.1 seconds bracket the four-second wait.
        _w.Seconds(0.2f);
        Assert.True(lc.isLevelComplete);

        t.MoveMaskToPosition(null, MoveType.Paint);
        // Longer than a whole second wait, so another pass would have been counted by now.
        _w.Seconds(4.5f);
        Assert.Equal(1, passes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HintModeKeepsTheBackgroundClearAndGivesTheSettingBackWhenTheLevelGoes(bool before)
    {
        // Must be set before the start, which turns it off in hint mode. Running with both values
        // shows that the old one is restored and not merely set to true.
        _w.Config.removeStencilsAfterPaint = before;
        var lc = _w.Start(TestLevels.OneStencil(), hint: true);
        var t = lc.tutorialController!;
        Assert.False(_w.Config.removeStencilsAfterPaint);

        lc.LevelStarted();
        _w.Seconds(1.5f);
        // Compared exactly, as the background must be fully clear at a time when an ordinary
        // tutorial has dimmed it to about 0.6.
        Assert.Equal(0f, t.Background!.color.a);

        _w.Engine.Destroy(lc.gameObject);
        _w.Frames(1);
        Assert.Equal(before, _w.Config.removeStencilsAfterPaint);
    }

    [Fact]
    public void ATutorialLevelWithoutASolutionGetsNoOverlay()
    {
        // Asks for a tutorial, so it is the missing solution that keeps the controller null.
        var empty = TestLevels.Make([BucketColor.Red], [], [], tutorial: true);

        Assert.Null(_w.Start(empty).tutorialController);
    }

    /// <summary>
    /// Allows a distance of a thousandth of a unit for rounding in the transforms and easing.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, string what = "") =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, was {actual}");
}
