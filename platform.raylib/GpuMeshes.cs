/*
 * Keeps one uploaded raylib mesh per engine mesh and hands it out for drawing. Get compares the
 * stored version with the mesh's own; on a difference it frees the old buffers, has Build lay the
 * arrays out anew and uploads them. Whoever changes a mesh must therefore move its version, or the
 * old copy keeps being drawn.
 */
using System.Numerics;
using RlMesh = Raylib_cs.Mesh;

namespace DipDye.Platform.Raylib;

/// <summary>GPU copies of the engine's meshes, uploaded again whenever a mesh's version moves.</summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private readonly Dictionary<Mesh, (RlMesh gpu, int version)> _meshes = new(ReferenceEqualityComparer.Instance);

    public RlMesh Get(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var e) && e.version == mesh.version)
        {
            return e.gpu;
        }
        // On a first request the entry is all defaults, so a zero VaoId means there is nothing to
        // free.
        if (e.gpu.VaoId != 0)
        {
            Raylib_cs.Raylib.UnloadMesh(e.gpu);
        }
        var gpu = Build(mesh);
        Raylib_cs.Raylib.UploadMesh(ref gpu, false);
        // UploadMesh writes the buffer ids into this struct, so it can be stored only after the
        // upload.
        _meshes[mesh] = (gpu, mesh.version);
        return gpu;
    }

    private static RlMesh Build(Mesh m)
    {
        var tris = m.triangles;
        int n = m.vertices.Length;
        // raylib's indices are 16-bit; bigger meshes are drawn unindexed.
        bool indexed = n <= ushort.MaxValue;
        // Unindexed, each triangle corner gets its own vertex: 70,000 vertices with 120,000
        // indices become 120,000 vertices and 40,000 triangles.
        int count = indexed ? n : tris.Length;
        var gpu = new RlMesh(count, tris.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        bool hasColors = m.colors.Length == n && n > 0;
        if (hasColors)
        {
            gpu.AllocColors();
        }
        for (int i = 0; i < count; i++)
        {
            int s = indexed ? i : tris[i];
            // The unsigned comparison also catches negative indices, which turn into huge numbers.
            var p = (uint)s < (uint)n ? m.vertices[s] : Vector3.Zero;
            var nn = s < m.normals.Length ? m.normals[s] : Vector3.UnitY;
            var uv = s < m.uv.Length ? m.uv[s] : Vector2.Zero;
            gpu.Vertices[i * 3] = p.X; gpu.Vertices[i * 3 + 1] = p.Y; gpu.Vertices[i * 3 + 2] = p.Z;
            gpu.Normals[i * 3] = nn.X; gpu.Normals[i * 3 + 1] = nn.Y; gpu.Normals[i * 3 + 2] = nn.Z;
            gpu.TexCoords[i * 2] = uv.X; gpu.TexCoords[i * 2 + 1] = uv.Y;
            if (hasColors)
            {
                var c = m.colors[s];
                gpu.Colors[i * 4] = c.r; gpu.Colors[i * 4 + 1] = c.g; gpu.Colors[i * 4 + 2] = c.b; gpu.Colors[i * 4 + 3] = c.a;
            }
        }
        if (indexed)
        {
            gpu.AllocIndices();
            for (int i = 0; i < tris.Length; i++)
            {
                // An index out of range is pulled to the nearest vertex: with 3 vertices, 7
                // becomes 2.
                gpu.Indices[i] = (ushort)Math.Clamp(tris[i], 0, n - 1);
            }
        }
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _meshes.Values)
        {
            Raylib_cs.Raylib.UnloadMesh(gpu);
        }
        _meshes.Clear();
    }
}
