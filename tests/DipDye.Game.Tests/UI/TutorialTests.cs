using System.Numerics;
using DipDye.Game.Tests.Play;
using DipDye.Platform;

namespace DipDye.Game.Tests;

public sealed class TutorialTests : IDisposable
{
    private readonly PlayWorld _w = new();

    public TutorialTests()
    {
        PrefabUtils.existing!.TutorialPrefab = _w.Engine.Templates.Register("TestTutorial", e =>
        {
            var root = e.Create("Tutorial");
            var tutorial = root.AddComponent<TutorialController>();
            tutorial.Mask = e.Create("Mask", root.transform);
            tutorial.Background = e.Create("Background", root.transform).AddComponent<Image>(i => i.color = new Color(0.1f, 0.05f, 0.1f, 1));
            tutorial.Hand = e.Create("Hand", root.transform).AddComponent<Image>(i => i.color = Color.white.WithAlpha(0));
            return root;
        });
    }

    public void Dispose() => _w.Dispose();

    private static Vector3 Paint = new(0, 1.25f, 0);
    private static Vector3 StencilOffset = new(0, 0.5f, 0);

    [Fact]
    public void The_mask_follows_the_solution_piece_by_piece_and_the_hand_returns_after_each_trip()
    {
        var lc = _w.Start(TestLevels.OneStencil(tutorial: true));
        var t = lc.tutorialController!;
        var bucket0 = lc.paintBuckets[0].gameObject;
        var stencil0 = lc.stencilManager!.stencils[0].gameObject;
        var bucket1 = lc.paintBuckets[1].gameObject;
        AssertNear(bucket0.transform.position + Paint, t.Mask!.transform.position);

        lc.LevelStarted();
        _w.Seconds(1.1f);
        Assert.Equal(0.6f, t.Background!.color.a, 2);

        (GameObject piece, Vector3 offset)[] after = [(stencil0, StencilOffset), (bucket1, Paint), (stencil0, StencilOffset)];
        for (int i = 0; i < after.Length; i++)
        {
            var move = lc.currentLevel!.Solution[i];
            if (move.moveType == MoveType.Paint)
            {
                lc.paintBuckets[move.moveNumber].OnClickUp();
            }
            else
            {
                lc.stencilManager.stencils[move.moveNumber].OnClickUp();
            }
            _w.Settle();
            _w.Seconds(0.6f);
            Assert.Same(after[i].piece, lc.GetNextMoveObject());
            AssertNear(after[i].piece.transform.position + after[i].offset, t.Mask.transform.position);
            Assert.True(t.Hand!.gameObject.activeSelf, "hand back after move " + (i + 1));
        }
    }

    [Fact]
    public void After_the_last_move_an_unpassed_level_is_passed_four_seconds_later_and_only_once()
    {
        var lc = _w.Start(TestLevels.OneStencil(tutorial: true));
        int passes = 0;
        GameEventManager.OnLevelPassed += _ => passes++;
        var t = lc.tutorialController!;

        t.MoveMaskToPosition(null, MoveType.Paint);
        _w.Seconds(3.9f);
        Assert.False(lc.isLevelComplete);
        Assert.Equal(0f, t.Background!.color.a, 2);
        _w.Seconds(0.2f);
        Assert.True(lc.isLevelComplete);

        t.MoveMaskToPosition(null, MoveType.Paint);
        _w.Seconds(4.5f);
        Assert.Equal(1, passes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hint_mode_keeps_the_background_clear_and_gives_the_setting_back_when_the_level_goes(bool before)
    {
        _w.Config.removeStencilsAfterPaint = before;
        var lc = _w.Start(TestLevels.OneStencil(), hint: true);
        var t = lc.tutorialController!;
        Assert.False(_w.Config.removeStencilsAfterPaint);

        lc.LevelStarted();
        _w.Seconds(1.5f);
        Assert.Equal(0f, t.Background!.color.a);

        _w.Engine.Destroy(lc.gameObject);
        _w.Frames(1);
        Assert.Equal(before, _w.Config.removeStencilsAfterPaint);
    }

    [Fact]
    public void A_tutorial_level_without_a_solution_gets_no_overlay()
    {
        var empty = TestLevels.Make([BucketColor.Red], [], [], tutorial: true);

        Assert.Null(_w.Start(empty).tutorialController);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");
}
