/*
 * Pins down how a stencil goes on the egg, comes off it and takes on paint, in both motion styles
 * chosen by moveStencil. By default the pieces are reparented to the egg and the animator joins
 * the egg's stencilAnimators; with moveStencil the sphere object itself flies over and that list
 * stays empty. Tests tap a stencil, step a set time or settle, then check parents, active flags
 * and positions. Exact timings are caught between two samples, one still animating and one idle.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game.Tests.Play;

public class StencilAnimationTests
{
    /// <summary>
    /// Sets moveStencil before the level starts. The caller owns the returned world and must
    /// dispose of it, hence the discard-named using in each test.
    /// </summary>
    private static (PlayWorld w, LevelController lc, StencilController s) OneStencil(bool moveStencil = false)
    {
        var w = new PlayWorld();
        w.Config.moveStencil = moveStencil;
        var lc = w.Start(TestLevels.OneStencil());
        return (w, lc, lc.stencilManager!.stencils[0]);
    }

    [Fact]
    public void PutOnTakesThreeTAndAThirdPlusAPunchThenThePiecesSitOnTheEgg()
    {
        var (w, lc, s) = OneStencil();
        using var _ = w;
        var egg = lc.eggController!;
        var home = egg.transform.position;
        var anim = s.stencilAnimationManager!;
        s.OnClickUp();
        // Rounds to 46 frames; the 5 that follow make 51, so the move must end between about 0.72
        // and 0.80 s.
        w.Seconds(0.72f);
        Assert.True(lc.isAnimating);
        w.Seconds(0.08f);
        Assert.False(lc.isAnimating);

        Assert.Same(egg.transform, anim.TopObject!.transform.parent);
        Assert.True(anim.TopObject.activeSelf);
        Assert.False(s.modelController!.TopModel!.activeSelf);
        Assert.Contains(anim, egg.stencilAnimators);
        // The egg may move during the animation but must come back, within a small tolerance for
        // float error.
        Assert.True(Vector3.Distance(home, egg.transform.position) < 1e-3f);
        Assert.True(s.IsStencilApplied);
    }

    [Fact]
    public void TakeOffTakesThreeTAndPutsEverythingBack()
    {
        var (w, lc, s) = OneStencil();
        using var _ = w;
        var anim = s.stencilAnimationManager!;
        var topAt = anim.TopObject!.transform.position;
        s.OnClickUp();
        w.Settle();
        s.OnClickUp();
        // Rounds to 36 frames, and 4 more follow, so the end lies between 0.5625 and 0.625 s;
        // three T in that window puts T near 0.2 s.
        w.Seconds(0.56f);
        Assert.True(lc.isAnimating);
        w.Seconds(0.06f);
        Assert.False(lc.isAnimating);

        Assert.Same(s.transform, anim.TopObject.transform.parent);
        Assert.False(anim.TopObject.activeSelf);
        Assert.True(s.modelController!.TopModel!.activeSelf);
        Assert.Empty(lc.eggController!.stencilAnimators);
        Assert.True(Vector3.Distance(topAt, anim.TopObject.transform.position) < 1e-3f);
        Assert.False(s.IsStencilApplied);
        // Putting on and taking off together ask for one comparison, not one each.
        Assert.Equal(1, lc.comparisonsAsked);
    }

    [Fact]
    public void OnOffOnInQuickSuccessionIsOneMove()
    {
        var (w, lc, s) = OneStencil();
        using var _ = w;
        s.OnClickUp();
        // Two frames are about 0.03 s, far less than the put-on time, so the second and third taps
        // land while the level is animating and must not count.
        w.Frames(2);
        s.OnClickUp();
        w.Frames(2);
        s.OnClickUp();
        w.Settle();
        Assert.Single(lc.movesMade);
        Assert.True(s.IsStencilApplied);
    }

    [Fact]
    public void TheStencilCanFlyToTheEggInstead()
    {
        var (w, lc, s) = OneStencil(moveStencil: true);
        using var _ = w;
        var egg = lc.eggController!;
        var home = egg.transform.position;
        var anim = s.stencilAnimationManager!;
        s.OnClickUp();
        w.Settle();
        Assert.Same(egg.transform, anim.SphereObject!.transform.parent);
        // Equality is exact here, with no tolerance as in the default style: the egg ends
        // precisely where it began.
        Assert.Equal(home, egg.transform.position);
        Assert.Empty(egg.stencilAnimators);

        lc.paintBuckets[0].OnClickUp();
        w.Settle();
        // With no animator on the egg's list, painting leaves the tint value unset on the piece.
        Assert.False(anim.TopMaterial!.Floats.ContainsKey("_ColorLerp"));
    }

    [Fact]
    public void AFlownStencilTakenOffFliesHomeAndItsPiecesHide()
    {
        var (w, lc, s) = OneStencil(moveStencil: true);
        using var _ = w;
        var anim = s.stencilAnimationManager!;
        // Taken before the first tap, as the world position the sphere must return to.
        var sphereAt = anim.SphereObject!.transform.position;
        s.OnClickUp();
        w.Settle();
        Assert.True(anim.TopObject!.activeSelf);
        Assert.False(s.modelController!.TopModel!.activeSelf);

        s.OnClickUp();
        w.Settle();

        Assert.False(anim.TopObject.activeSelf);
        Assert.True(s.modelController.TopModel.activeSelf);
        Assert.True(Vector3.Distance(sphereAt, anim.SphereObject.transform.position) < 1e-3f);
        Assert.Same(anim.transform, anim.SphereObject.transform.parent);
        Assert.False(s.IsStencilApplied);
        Assert.False(lc.isAnimating);
    }

    /// <summary>
    /// The tint is sampled at a given time after painting, and its expected strength depends on
    /// that time, on the half and on how many stencils are on.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, 0.525f, 0.4935f)]
    [InlineData(2, 0.5f, 0.5115f, 0.504f)]
    [InlineData(2, 1.0f, 0.485f, 0.483f)]
    public void PaintTintsThePiecesOnTheEgg(int stencilsOn, float after, float top, float bottom)
    {
        using var w = new PlayWorld();
        var stencils = Enumerable.Range(0, stencilsOn).Select(i => TestLevels.Band("S" + i, ModelType.Top, i * 0.2f, i * 0.2f + 0.1f)).ToList();
        var lc = w.Start(TestLevels.Make([BucketColor.Yellow], stencils, [new(MoveType.Paint, 0)]));
        foreach (var s in lc.stencilManager!.stencils)
        {
            s.OnClickUp();
            // Each stencil must settle before the next tap, because a tap during an animation is
            // ignored.
            w.Settle();
        }
        var anim = lc.stencilManager.stencils[0].stencilAnimationManager!;
        // Painting directly, without a bucket click, makes the sample time count from this call;
        // 0.5 s is 32 frames.
        lc.eggController!.PaintEgg(BucketColor.Yellow);
        w.Seconds(after);
        Assert.Equal(top, anim.TopMaterial!.GetFloat("_ColorLerp"), 0.004f);
        Assert.Equal(bottom, anim.BottomMaterial!.GetFloat("_ColorLerp"), 0.004f);
        Assert.Equal(PaintColors.Of(BucketColor.Yellow), (Color32)anim.TopMaterial.GetColor("_LerpColor"));
        // Each stencil on the egg records the paint, on the same Stencil objects that were passed
        // into the level.
        Assert.All(stencils, s => Assert.Equal([BucketColor.Yellow], s.appliedColors));
    }
}
