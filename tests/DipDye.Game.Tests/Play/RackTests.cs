/*
 * Tests where stencils stand on their rack and how they rest there. Layout is first checked as a
 * plain calculation of places and shelf choice, then the shelves are checked on a rack built by
 * starting a level. The last test measures the lowest point of the visible meshes before a stencil
 * goes to the egg and after it comes back.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game.Tests.Play;

public class RackTests
{
    /// <summary>
    /// Places for the first two stencils when they are moved out of the row to the sides.
    /// </summary>
    private static readonly Vector3 Left = new(-2.5f, -1.4f, 0);
    private static readonly Vector3 Right = new(2.5f, -1.4f, 0);

    /// <summary>
    /// Columns are the count, the single-row setting, the expected x of each stencil and the common
    /// shelf's state, where null means Layout leaves it undecided. For four stencils the first two
    /// go to ±2.5 and the other two are centred 1.73 apart, at ±0.865.
    /// </summary>
    public static TheoryData<int, bool, float[], bool?> Layouts => new()
    {
        { 1, false, [0], true },
        { 1, true, [0], true },
        { 2, true, [-0.865f, 0.865f], true },
        { 3, false, [-1.73f, 0, 1.73f], null },
        { 3, true, [-2.5f, 2.5f, 0], false },
        { 4, false, [-2.5f, 2.5f, -0.865f, 0.865f], null },
        { 4, true, [-2.5f, 2.5f, -0.865f, 0.865f], null },
        { 5, false, [-2.5f, 2.5f, -1.73f, 0, 1.73f], null },
        { 5, true, [-2.5f, 2.5f, -1.73f, 0, 1.73f], null },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Layout(int n, bool singleRow, float[] xs, bool? commonShelf)
    {
        var (places, shelf, moved) = StencilManager.Layout(n, singleRow, 1.73f, Left, Right);
        Assert.Equal(xs, places.Select(p => MathF.Round(p.X, 3)));
        Assert.Equal(commonShelf, shelf);
        for (int i = 0; i < n; i++)
        {
            // Only the first two stencils can be moved aside, and they take the side places'
            // height; the rest keep the row height.
            bool side = moved && i < 2;
            Assert.Equal(side ? -1.4f : StencilManager.RowHeight, places[i].Y);
        }
    }

    [Theory]
    [InlineData(3, true, new[] { true, true, true }, false)]
    [InlineData(3, false, new[] { false, false, false }, true)]
    [InlineData(4, true, new[] { true, true, false, false }, true)]
    [InlineData(2, true, new[] { false, false }, true)]
    public void ShelvesOfTheBuiltRack(int n, bool singleRow, bool[] ownShelves, bool commonShelf)
    {
        using var w = new PlayWorld();
        w.Config.stencilsOnSingleRow = singleRow;
        var stencils = Enumerable.Range(0, n).Select(i => TestLevels.Band("S" + i, ModelType.Top)).ToList();
        var lc = w.Start(TestLevels.Make([BucketColor.Red], stencils, [new(MoveType.Paint, 0)]));
        var rack = lc.stencilManager!;
        // With three in single-row mode the middle stencil also has its own shelf, since the
        // common one is off. With four, only the two at the sides do.
        Assert.Equal(ownShelves, rack.stencils.Select(s => s.Shelf!.activeSelf));
        Assert.Equal(commonShelf, rack.Shelf!.activeSelf);
    }

    private static Stencil Kind(string kind)
    {
        // The last arm takes any other name, which here means "bottom model". The nudge is used
        // only when a model name is set.
        var (type, model, nudge) = kind switch
        {
            "top" => (ModelType.Top, null, Vector3.Zero),
            "bottom" => (ModelType.Bottom, null, Vector3.Zero),
            "top model" => (ModelType.Top, "TopClipModel", new Vector3(0, 0.06f, 0)),
            _ => (ModelType.Bottom, "BeltModel", new Vector3(0, 0.04f, 0)),
        };
        var s = TestLevels.Band(kind, type);
        if (model is not null)
        {
            s.isModel = true;
            s.ObjectToReplaceModel = new ReplacementModel { templateName = model, AddToPosition = nudge, mask = s.texture };
        }
        return s;
    }

    /// <summary>The lowest point of what the rack shows of a stencil, from the stencil's own place.</summary>
    private static float Lowest(StencilController s)
    {
        // Stays infinite if no renderer is found, so an empty holder fails the comparison instead
        // of passing as zero.
        float lowest = float.PositiveInfinity;
        foreach (var r in s.modelController!.Holder!.gameObject.GetComponentsInChildren<MeshRenderer>())
        {
            var (min, max) = r.mesh!.bounds;
            var world = r.transform.localToWorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i choose min or max per axis: i = 5 gives max X, min Y,
                // max Z. All eight corners are needed because a rotated mesh may have any of them
                // lowest.
                var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                lowest = MathF.Min(lowest, Vector3.Transform(corner, world).Y);
            }
        }
        return lowest - s.transform.position.Y;
    }

    // A top half used to float its own height above its cup. A bowl or a clip sits on the cup's rim, a dome or a
    // belt (wider than the cup) on the shelf around it; each rises to meet the egg and settles back.
    [Theory]
    [InlineData("top", PieceTemplates.CupRest)]
    [InlineData("bottom", PieceTemplates.CupTop)]
    [InlineData("top model", PieceTemplates.CupTop)]
    [InlineData("bottom model", PieceTemplates.CupRest)]
    public void EachStencilRestsOnItsCupAndRisesToMeetTheEgg(string kind, float rest)
    {
        using var w = new PlayWorld();
        var lc = w.Start(TestLevels.Make([BucketColor.Red], [Kind(kind)], [new(MoveType.Stencil, 0), new(MoveType.Stencil, 0)]));
        var stencil = lc.stencilManager!.stencils[0];
        var holder = stencil.modelController!.Holder!;
        // Compared to two decimals, as the value comes out of several float transforms.
        Assert.Equal(rest, Lowest(stencil), 2);

        stencil.OnClickUp();
        var shown = kind.StartsWith("top") ? stencil.modelController.TopModel! : stencil.modelController.BottomModel!;
        // Steps frame by frame instead of settling, to stop at the moment the model is hidden and
        // read the holder before the move goes on. The cap of 200 keeps a failure from looping
        // forever.
        for (int i = 0; i < 200 && shown.activeSelf; i++)
        {
            w.Frames(1);
        }
        // Where the egg takes it, the model stands where the stencil's pieces come out.
        Assert.False(shown.activeSelf);
        Assert.Equal(Vector3.Zero, holder.localPosition);
        w.Settle();

        stencil.OnClickUp();
        w.Settle();
        Assert.True(shown.activeSelf);
        Assert.False(stencil.IsStencilApplied);
        // The same height as before the first click shows that the trip to the egg leaves no
        // offset behind.
        Assert.Equal(rest, Lowest(stencil), 2);
    }
}
