/*
 * Checks the built-in meshes for matching array lengths, valid indices and winding, and the egg
 * for its shape and the way its texture coordinates run. The egg stands along y around the origin,
 * with u running round it and v running from the bottom pole to the top.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Platform.Tests;

public class MeshesTests
{
    public static TheoryData<string> AllMeshes => ["egg", "eggTop", "eggBottom", "sphere", "quad", "box", "cylinder", "torus"];

    /// <summary>
    /// The last arm takes any other name, so a mesh added to AllMeshes needs an arm of its own or
    /// the torus is tested in its place.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "egg" => Meshes.Egg(),
        "eggTop" => Meshes.Egg(part: ShellPart.Top),
        "eggBottom" => Meshes.Egg(part: ShellPart.Bottom),
        "sphere" => Meshes.Sphere(),
        "quad" => Meshes.Quad(),
        "box" => Meshes.Box(),
        "cylinder" => Meshes.Cylinder(),
        _ => Meshes.Torus(),
    };

    [Theory]
    [MemberData(nameof(AllMeshes))]
    public void EveryTriangleFacesTheWayItsNormalsPoint(string name)
    {
        var m = Make(name);
        Assert.Equal(m.vertices.Length, m.normals.Length);
        Assert.Equal(m.vertices.Length, m.uv.Length);
        Assert.True(m.triangles.Length > 0 && m.triangles.Length % 3 == 0);
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            int a = m.triangles[t], b = m.triangles[t + 1], c = m.triangles[t + 2];
            Assert.All(new[] { a, b, c }, i => Assert.InRange(i, 0, m.vertices.Length - 1));
            var cross = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            if (cross.LengthSquared() < 1e-12f)
            {
                continue; // the pole rows of a surface of revolution collapse to a point
            }
            // Only the sign of the dot product matters, so the three normals are summed without
            // being averaged or normalised.
            var n = m.normals[a] + m.normals[b] + m.normals[c];
            // Clockwise seen from outside: the winding's cross product points inwards.
            Assert.True(Vector3.Dot(cross, n) < 0, $"{name}: triangle {t / 3} is wound the wrong way");
        }
    }

    [Fact]
    public void EggIsWidestBelowItsMiddleAndMapsVFromBottomToTop()
    {
        var egg = Meshes.Egg(height: 1f, width: 0.76f, segments: 32, rings: 64);
        // Width is the distance from the y axis, so y is left out of the length.
        var widest = egg.vertices.MaxBy(v => new Vector2(v.X, v.Z).Length());
        Assert.True(widest.Y < -0.01f, $"widest ring at y={widest.Y}");
        // Height never falls as v rises, so v = 0 is the bottom pole and v = 1 the top.
        var byV = egg.vertices.Zip(egg.uv).OrderBy(p => p.Second.Y).Select(p => p.First.Y).ToArray();
        // The heights in order of v equal their own sorted copy only if they never fall.
        Assert.Equal(byV.Order().ToArray(), byV);
        Assert.Equal(0.5f, egg.bounds.Max.Y, 3);
        Assert.Equal(-0.5f, egg.bounds.Min.Y, 3);
    }

    // Cameras look along +z, so the front (u = 0.5) must face -z; seen from there u grows to the right (+x).
    [Theory]
    [InlineData(0.5f, 0f, -1f)]
    [InlineData(0.25f, -1f, 0f)]
    [InlineData(0.75f, 1f, 0f)]
    [InlineData(0f, 0f, 1f)]
    public void TheEggsLongitudeRunsFromItsLeftThroughItsFrontToItsRight(float u, float x, float z)
    {
        // With 64 segments and 32 rings, the quarter turns of u and v = 0.5 fall on actual
        // vertices, which the search needs.
        var egg = Meshes.Egg(segments: 64, rings: 32);
        int i = Array.FindIndex(egg.uv, t => MathF.Abs(t.X - u) < 1e-4f && MathF.Abs(t.Y - 0.5f) < 1e-4f);
        Assert.True(i >= 0);
        // Dropping y and normalising leaves just the compass direction, whatever the radius there.
        var onEquator = Vector3.Normalize(egg.vertices[i] with { Y = 0 });
        Assert.Equal(x, onEquator.X, 3);
        Assert.Equal(z, onEquator.Z, 3);
    }

    [Theory]
    [InlineData(ShellPart.Top, 0.5f, 1f)]
    [InlineData(ShellPart.Bottom, 0f, 0.5f)]
    public void HalfShellsKeepTheirHalfOfTheWholeEggsUvSpace(ShellPart part, float vMin, float vMax)
    {
        // With an odd 47 rings no row of evenly spaced v falls on 0.5, yet each half must still
        // end exactly there.
        var half = Meshes.Egg(part: part, rings: 47);
        Assert.Equal(vMin, half.uv.Min(u => u.Y), 4);
        Assert.Equal(vMax, half.uv.Max(u => u.Y), 4);
        // A half shell is cut across its height only, so u still runs the full way round.
        Assert.Equal(0f, half.uv.Min(u => u.X), 4);
        Assert.Equal(1f, half.uv.Max(u => u.X), 4);
    }
}
