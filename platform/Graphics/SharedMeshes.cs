using System.Collections.Concurrent;
using System.Numerics;

namespace DipDye.Platform;

/// <summary>
/// Meshes built once per shape and shared by every renderer that shows that shape: pieces rebuilt every level
/// then cost neither the building nor another upload. Nothing may change a shared mesh's arrays.
/// </summary>
public static class SharedMeshes
{
    private enum Kind
    {
        Egg,
        Cylinder,
        Torus,
        Box,
        Quad,
    }

    private readonly record struct Shape(Kind kind, float a, float b, float c, int n, int m, int flags);

    private static readonly ConcurrentDictionary<Shape, Mesh> Built = new();

    public static Mesh Egg(float height, float width, int segments, int rings, ShellPart part = ShellPart.Whole) =>
        Get(new Shape(Kind.Egg, height, width, 0, segments, rings, (int)part));

    public static Mesh Cylinder(float radius, float height, int segments, bool capTop = true, bool capBottom = true) =>
        Get(new Shape(Kind.Cylinder, radius, height, 0, segments, 0, (capTop ? 1 : 0) | (capBottom ? 2 : 0)));

    public static Mesh Torus(float radius, float tube, int segments, int sides) =>
        Get(new Shape(Kind.Torus, radius, tube, 0, segments, sides, 0));

    public static Mesh Box(Vector3 size) => Get(new Shape(Kind.Box, size.X, size.Y, size.Z, 0, 0, 0));

    public static Mesh Quad(float width, float height) => Get(new Shape(Kind.Quad, width, height, 0, 0, 0, 0));

    private static Mesh Get(Shape shape) => Built.GetOrAdd(shape, static s => s.kind switch
    {
        Kind.Egg => Meshes.Egg(s.a, s.b, s.n, s.m, (ShellPart)s.flags),
        Kind.Cylinder => Meshes.Cylinder(s.a, s.b, s.n, (s.flags & 1) != 0, (s.flags & 2) != 0),
        Kind.Torus => Meshes.Torus(s.a, s.b, s.n, s.m),
        Kind.Box => Meshes.Box(new Vector3(s.a, s.b, s.c)),
        _ => Meshes.Quad(s.a, s.b),
    });
}
