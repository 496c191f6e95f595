using System.Numerics;

namespace DipDye.Platform;

/// <summary>Collects vertices and triangles for the generated meshes.</summary>
public sealed class MeshBuilder(string name)
{
    private readonly List<Vector3> _v = [];
    private readonly List<Vector3> _n = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<int> _t = [];

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _v.Add(position);
        _n.Add(normal);
        _uv.Add(uv);
        return _v.Count - 1;
    }

    public MeshBuilder Triangle(int a, int b, int c)
    {
        _t.Add(a);
        _t.Add(b);
        _t.Add(c);
        return this;
    }

    /// <summary>A flat quad from its bottom-left, bottom-right, top-left and top-right corners seen from outside.</summary>
    public MeshBuilder Face(Vector3 bl, Vector3 br, Vector3 tl, Vector3 tr, Vector3 normal)
    {
        int i = Vertex(bl, normal, new(0, 0));
        Vertex(br, normal, new(1, 0));
        Vertex(tl, normal, new(0, 1));
        Vertex(tr, normal, new(1, 1));
        return Oriented(i, i + 1, i + 2, normal).Oriented(i + 1, i + 3, i + 2, normal);
    }

    /// <summary>Adds the triangle wound clockwise as seen from the side <paramref name="normal"/> points to.</summary>
    public MeshBuilder Oriented(int a, int b, int c, Vector3 normal)
    {
        var cross = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        return Vector3.Dot(cross, normal) <= 0 ? Triangle(a, b, c) : Triangle(a, c, b);
    }

    /// <summary>One wedge of a disc cap; uv maps the disc onto the unit square.</summary>
    public MeshBuilder Fan(Vector3 centre, Vector3 a, Vector3 b, Vector3 normal, float radius)
    {
        Vector2 Uv(Vector3 p) => new(0.5f + (p.X - centre.X) / (2 * radius), 0.5f + (p.Z - centre.Z) / (2 * radius));
        int i = Vertex(centre, normal, Uv(centre));
        Vertex(a, normal, Uv(a));
        Vertex(b, normal, Uv(b));
        return Oriented(i, i + 1, i + 2, normal);
    }

    public Mesh Build() => new Mesh
    {
        name = name,
        vertices = [.. _v],
        normals = [.. _n],
        uv = [.. _uv],
        triangles = [.. _t],
    }.Apply();
}
