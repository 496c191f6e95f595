using System.Numerics;

namespace DipDye.Game.Tests.Play;

public class RackTests
{
    private static readonly Vector3 Left = new(-2.5f, -1.4f, 0);
    private static readonly Vector3 Right = new(2.5f, -1.4f, 0);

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
        Assert.Equal(ownShelves, rack.stencils.Select(s => s.Shelf!.activeSelf));
        Assert.Equal(commonShelf, rack.Shelf!.activeSelf);
    }
}
