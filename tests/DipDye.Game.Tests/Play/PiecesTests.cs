/*
 * Checks the visible parts of a level against the data that sets them up: replacement stencil
 * models, the goal picture, the egg bucket, haptics and particle effects. Each test owns a
 * PlayWorld and sets config, player data or level data before the call that reads it, Start or
 * GoalDisplay.Show. Moves are made by calling OnClickUp on a piece and then Settle, which steps
 * frames until the level is idle. Results are read back from the scene objects, materials and
 * message log.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game.Tests.Play;

public class PiecesTests
{
    [Fact]
    public void AReplacementModelStandsAtItsHalfShellsPlaceMovedByItsNudge()
    {
        using var w = new PlayWorld();
        var belt = TestLevels.Band("Belt", ModelType.Bottom);
        belt.isModel = true;
        belt.ObjectToReplaceModel = new ReplacementModel { templateName = "BeltModel", AddToPosition = new Vector3(0, 0.04f, 0), mask = belt.texture };
        var lc = w.Start(TestLevels.Make([BucketColor.Red], [belt], [new(MoveType.Stencil, 0)]));
        var model = lc.stencilManager!.stencils[0].modelController!;

        Assert.Equal("BeltModel", model.BottomModel!.name);
        // Only the nudge remains in the local position, so the half shell's own place contributes
        // nothing here.
        Assert.Equal(new Vector3(0, 0.04f, 0), model.BottomModel.transform.localPosition);
        // The shell is looked up by name among the replacement's siblings: it stays in the scene,
        // switched off.
        Assert.False(model.BottomModel.transform.parent!.Find("BottomModel")!.gameObject.activeSelf);
        // Toggling must reach the replacement, since BottomModel now refers to it and no longer to
        // the shell.
        model.ToggleActive(false);
        Assert.False(model.BottomModel.activeSelf);
    }

    [Fact]
    public void AStencilNamingAnUnknownModelKeepsItsHalfShell()
    {
        using var w = new PlayWorld();
        var odd = TestLevels.Band("Odd", ModelType.Top);
        odd.isModel = true;
        odd.ObjectToReplaceModel = new ReplacementModel { templateName = "NoSuchModel" };
        var lc = w.Start(TestLevels.Make([BucketColor.Red], [odd], [new(MoveType.Stencil, 0)]));
        // The shell's own name shows that no swap took place, and the log must name the template
        // that was not found.
        Assert.Equal("TopModel", lc.stencilManager!.stencils[0].modelController!.TopModel!.name);
        Assert.Contains(w.Messages, m => m.Contains("NoSuchModel"));
    }

    [Theory]
    [InlineData(false, "targetEgg")]
    [InlineData(true, "Target3D")]
    public void TheGoalShowsTheFlatPictureOrTheGoalTextureOnAnEgg(bool is3D, string shown)
    {
        using var w = new PlayWorld();
        w.Config.isTarget3D = is3D;
        var go = w.Engine.Create("Goal");
        var goal = go.AddComponent<GoalDisplay>();
        goal.flatTarget = Quad(w, "targetEgg");
        goal.target3D = Quad(w, "Target3D");
        // The two pictures are separate texture objects, so the reference check below can tell
        // which one Show put on the quad.
        var level = new Level { targetEgg = ProceduralTextures.Solid("flat", new Color32(1, 2, 3, 255)), TargetTexture = ProceduralTextures.Solid("goal", new Color32(4, 5, 6, 255)) };
        goal.Show(level);
        var on = shown == "targetEgg" ? goal.flatTarget : goal.target3D;
        var off = shown == "targetEgg" ? goal.target3D : goal.flatTarget;
        Assert.True(on.activeSelf);
        Assert.False(off.activeSelf);
        Assert.Same(is3D ? level.TargetTexture : level.targetEgg, on.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture);
    }

    /// <summary>
    /// Gives each quad a material of its own, because the test reads the picture from
    /// sharedMaterial and a shared one would mix up the two quads.
    /// </summary>
    private static GameObject Quad(PlayWorld w, string name)
    {
        var go = w.Engine.Create(name);
        go.AddComponent<MeshRenderer>(r => r.sharedMaterial = new Material("unlit"));
        return go;
    }

    [Fact]
    public void WithVibrationOffNoMovePlaysAHaptic()
    {
        using var w = new PlayWorld();
        w.Igniter.playerData.Model.VibrationDisabled = true;
        var lc = w.Start(TestLevels.OneStencil());
        foreach (var m in lc.currentLevel!.Solution)
        {
            if (m.moveType == MoveType.Paint)
            {
                lc.paintBuckets[m.moveNumber].OnClickUp();
            }
            else
            {
                lc.stencilManager!.stencils[m.moveNumber].OnClickUp();
            }
            w.Settle();
        }
        w.Frames(3);
        // A count of zero haptics only means something if the whole solution was played, so
        // completion is checked first.
        Assert.True(lc.isLevelComplete);
        Assert.Equal(0, w.Engine.Application.haptics.PlayedCount);
    }

    [Fact]
    public void AnEggBucketShowsTheEggMaterialAndPaintsWithIt()
    {
        using var w = new PlayWorld();
        var lc = w.Start(TestLevels.Make([BucketColor.Red, BucketColor.Egg], [], [new(MoveType.Paint, 0), new(MoveType.Paint, 1)]));
        var egg = lc.paintBuckets[1];
        Assert.Same(MaterialUtility.instance!.EggMaterial, egg.FillObject!.GetComponentInChildren<MeshRenderer>()!.sharedMaterial);
        // Red goes on first, so the sampled pixel can show the egg colour only if the second
        // bucket painted over it.
        lc.paintBuckets[0].OnClickUp();
        w.Settle();
        egg.OnClickUp();
        w.Settle();
        Assert.Equal(PaintColors.Of(BucketColor.Egg), lc.eggController!.PaintableTexture!.current.GetPixel(10, 10));
    }

    [Fact]
    public void EffectsLiveFiveSecondsAndAMissingOneIsSkipped()
    {
        using var w = new PlayWorld();
        var particles = ParticleManager.instance!;
        // No level has been started, so Level is null and the splash hangs on a fresh "Parent"
        // object.
        particles.CreateSplashEffect(w.Level?.transform ?? w.Engine.Create("Parent").transform, Vector3.Zero, BucketColor.Red);
        particles.CreatePuffParticle(Vector3.Zero);
        w.Frames(1);
        Assert.Single(w.Engine.AllObjects(), o => o.name == "Splash");
        // At 64 frames a second this rounds to 326 frames; with the one above, the splash is about
        // 5.11 s old, just past its five seconds.
        w.Seconds(5.1f);
        Assert.DoesNotContain(w.Engine.AllObjects(), o => o.name == "Splash");
    }
}
