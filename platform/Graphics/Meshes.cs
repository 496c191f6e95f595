using System.Numerics;

namespace DipDye.Platform;

/// <summary>Which part of a surface of revolution to build.</summary>
public enum ShellPart
{
    Whole = 0,
    Top = 1,
    Bottom = 2,
}

/// <summary>
/// Meshes built in code. Front faces wind clockwise seen from outside (the engine's left-handed
/// convention), which the window host draws with its counter-clockwise culling.
/// Surfaces of revolution have u = longitude 0..1 and v = 0 at the bottom to 1 at the top. Their front, u = 0.5,
/// faces -z: towards a camera in front of them looking along +z, as every camera of the game does. Seen from
/// there u grows from left to right, so a picture drawn front-on (its middle at u = 0.5) reads as drawn.
/// </summary>
public static partial class Meshes
{
    /// <summary>An egg of the given height: its widest ring sits below the middle.</summary>
    public static Mesh Egg(float height = 1f, float width = 0.76f, int segments = 48, int rings = 48, ShellPart part = ShellPart.Whole) =>
        Revolve("Egg", v => EggProfile(v, height, width), segments, rings, part);

    public static Mesh Sphere(float radius = 0.5f, int segments = 32, int rings = 24, ShellPart part = ShellPart.Whole) =>
        Revolve("Sphere", v =>
        {
            float a = MathF.PI * (v - 0.5f);
            return new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a));
        }, segments, rings, part);

    /// <summary>Radius and height at parameter v (0 bottom pole, 1 top pole), centred on y = 0.</summary>
    public static Vector2 EggProfile(float v, float height, float width)
    {
        float a = MathF.PI * (v - 0.5f);
        float y = 0.5f * height * MathF.Sin(a);
        // Narrowing towards the top moves the widest ring down.
        float taper = 1f - 0.12f * MathF.Sin(a);
        float r = 0.5f * width * MathF.Cos(a) * taper;
        return new Vector2(MathF.Max(r, 0f), y);
    }

    /// <summary>
    /// Sweeps a profile (radius, height) given for v in 0..1 around the y axis. A half keeps its v range,
    /// so a top half covers v 0.5..1 of the same texture as the whole.
    /// </summary>
    public static Mesh Revolve(string name, Func<float, Vector2> profile, int segments, int rings, ShellPart part = ShellPart.Whole)
    {
        segments = Math.Max(segments, 3);
        rings = Math.Max(rings, 2);
        if (part != ShellPart.Whole && rings % 2 == 1)
        {
            rings++;
        }
        int r0 = part == ShellPart.Top ? rings / 2 : 0;
        int r1 = part == ShellPart.Bottom ? rings / 2 : rings;
        int cols = segments + 1;
        int rowsCount = r1 - r0 + 1;
        var verts = new Vector3[cols * rowsCount];
        var norms = new Vector3[verts.Length];
        var uvs = new Vector2[verts.Length];
        const float dv = 1e-3f;
        for (int ri = 0; ri < rowsCount; ri++)
        {
            float v = (float)(r0 + ri) / rings;
            var p = profile(v);
            var pa = profile(Math.Clamp(v - dv, 0f, 1f));
            var pb = profile(Math.Clamp(v + dv, 0f, 1f));
            var tangent = pb - pa;
            // Outward normal of the profile curve in the (r, y) plane.
            var n2 = Vector2.Normalize(new Vector2(tangent.Y, -tangent.X));
            if (!float.IsFinite(n2.X))
            {
                n2 = new Vector2(0, v < 0.5f ? -1 : 1);
            }
            if (v <= 0f)
            {
                n2 = new Vector2(0, -1);
            }
            else if (v >= 1f)
            {
                n2 = new Vector2(0, 1);
            }
            for (int s = 0; s < cols; s++)
            {
                float u = (float)s / segments;
                // u = 0.5 at -z, u = 0.25 at -x (the left seen from the front), u = 0.75 at +x; the seam at the back.
                float ang = u * MathF.Tau;
                float cx = -MathF.Sin(ang), cz = MathF.Cos(ang);
                int i = ri * cols + s;
                verts[i] = new Vector3(p.X * cx, p.Y, p.X * cz);
                norms[i] = Vector3.Normalize(new Vector3(n2.X * cx, n2.Y, n2.X * cz));
                uvs[i] = new Vector2(u, v);
            }
        }
        var tris = new List<int>((rowsCount - 1) * segments * 6);
        for (int ri = 0; ri < rowsCount - 1; ri++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = ri * cols + s, b = a + 1, c = a + cols, d = c + 1;
                // Clockwise seen from outside.
                tris.Add(a); tris.Add(b); tris.Add(c);
                tris.Add(b); tris.Add(d); tris.Add(c);
            }
        }
        string suffix = part == ShellPart.Whole ? "" : " " + part;
        return new Mesh { name = name + suffix, vertices = verts, normals = norms, uv = uvs, triangles = [.. tris] }.Apply();
    }

    /// <summary>A flat quad in the XY plane facing -z (towards a default camera behind it).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        float hx = width / 2, hy = height / 2;
        return new Mesh
        {
            name = "Quad",
            vertices = [new(-hx, -hy, 0), new(hx, -hy, 0), new(-hx, hy, 0), new(hx, hy, 0)],
            normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            uv = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)],
            triangles = [0, 1, 2, 1, 3, 2],
        }.Apply();
    }

    public static Mesh Box(Vector3 size)
    {
        var h = size / 2;
        var b = new MeshBuilder("Box");
        // Each face: normal, then the face's right and up axes seen from outside.
        (Vector3 n, Vector3 r, Vector3 u)[] faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, r, u) in faces)
        {
            var c = n * h;
            var rr = r * h;
            var uu = u * h;
            b.Face(c - rr - uu, c + rr - uu, c - rr + uu, c + rr + uu, n);
        }
        return b.Build();
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>An upright cylinder centred on y = 0; a cap closes the top and bottom.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 32, bool capTop = true, bool capBottom = true)
    {
        var b = new MeshBuilder("Cylinder");
        float hy = height / 2;
        for (int s = 0; s < segments; s++)
        {
            float u0 = (float)s / segments, u1 = (float)(s + 1) / segments;
            var d0 = new Vector3(MathF.Cos(u0 * MathF.Tau), 0, MathF.Sin(u0 * MathF.Tau));
            var d1 = new Vector3(MathF.Cos(u1 * MathF.Tau), 0, MathF.Sin(u1 * MathF.Tau));
            int i = b.Vertex(d0 * radius - new Vector3(0, hy, 0), d0, new(u0, 0));
            b.Vertex(d1 * radius - new Vector3(0, hy, 0), d1, new(u1, 0));
            b.Vertex(d0 * radius + new Vector3(0, hy, 0), d0, new(u0, 1));
            b.Vertex(d1 * radius + new Vector3(0, hy, 0), d1, new(u1, 1));
            b.Triangle(i, i + 1, i + 2).Triangle(i + 1, i + 3, i + 2);
            if (capTop)
            {
                b.Fan(new(0, hy, 0), d0 * radius + new Vector3(0, hy, 0), d1 * radius + new Vector3(0, hy, 0), Vector3.UnitY, radius);
            }
            if (capBottom)
            {
                b.Fan(new(0, -hy, 0), d1 * radius - new Vector3(0, hy, 0), d0 * radius - new Vector3(0, hy, 0), -Vector3.UnitY, radius);
            }
        }
        return b.Build();
    }

    /// <summary>A ring lying in the XZ plane.</summary>
    public static Mesh Torus(float radius = 0.5f, float tube = 0.15f, int segments = 32, int sides = 16)
    {
        var b = new MeshBuilder("Torus");
        for (int s = 0; s <= segments; s++)
        {
            float u = (float)s / segments;
            var dir = new Vector3(MathF.Cos(u * MathF.Tau), 0, MathF.Sin(u * MathF.Tau));
            for (int t = 0; t <= sides; t++)
            {
                float v = (float)t / sides;
                float a = v * MathF.Tau;
                var n = dir * MathF.Cos(a) + Vector3.UnitY * MathF.Sin(a);
                b.Vertex(dir * radius + n * tube, n, new(u, v));
            }
        }
        int cols = sides + 1;
        for (int s = 0; s < segments; s++)
        {
            for (int t = 0; t < sides; t++)
            {
                int a = s * cols + t, c = a + cols;
                b.Triangle(a, c, a + 1).Triangle(c, c + 1, a + 1);
            }
        }
        return b.Build();
    }
}
