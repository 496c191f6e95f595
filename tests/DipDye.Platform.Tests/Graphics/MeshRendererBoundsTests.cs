/*
 * Checks that a renderer's world bounds and world corners take in the parent's move and scale as
 * well as the object's own turn. Both come from the same box, so the smallest and largest corner
 * must match the bounds.
 */
using System.Numerics;

namespace DipDye.Platform.Tests.Graphics;

public class MeshRendererBoundsTests
{
    [Fact]
    public void TheBoxInTheRoomFollowsTheParentsMoveTurnAndScale()
    {
        var engine = new Engine(new EngineOptions { Headless = true });
        var parent = engine.Create("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = engine.Create("box", parent.transform);
        // A box 1 wide, 2 high and 4 deep, turned a quarter round the up axis: its depth now runs across.
        child.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var renderer = child.AddComponent<MeshRenderer>(r => r.mesh = Meshes.Box(new Vector3(1, 2, 4)));

        var (min, max) = renderer.WorldBounds();
        // Doubled by the parent, the box measures 2 by 4 by 8, and the turn swaps width and depth.
        // Around x = 10 that gives 10 ± 4 across, ± 2 in height and ± 1 in depth.
        Assert.Equal(new Vector3(6, -2, -1), Round(min));
        Assert.Equal(new Vector3(14, 2, 1), Round(max));

        var corners = new List<Vector3>();
        renderer.AddWorldCorners(corners);
        Assert.Equal(8, corners.Count);
        Assert.Equal(Round(min), Round(corners.Aggregate(Vector3.Min)));
        Assert.Equal(Round(max), Round(corners.Aggregate(Vector3.Max)));
    }

    /// <summary>
    /// A quarter turn in floats leaves tiny remainders, which would fail an exact comparison.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
