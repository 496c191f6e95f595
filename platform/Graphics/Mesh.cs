using System.Numerics;

namespace DipDye.Platform;

/// <summary>Triangle mesh data. Hosts upload it once and again whenever <see cref="version"/> moves.</summary>
public sealed class Mesh
{
    public string name { get; set; } = "";

    public Vector3[] vertices { get; set; } = [];

    public Vector3[] normals { get; set; } = [];

    public Vector2[] uv { get; set; } = [];

    /// <summary>Per-vertex colours (optional; empty means white).</summary>
    public Color32[] colors { get; set; } = [];

    public int[] triangles { get; set; } = [];

    public int version { get; private set; }

    /// <summary>Axis-aligned bounds in the mesh's own space.</summary>
    public (Vector3 Min, Vector3 Max) bounds { get; private set; }

    /// <summary>Call after changing the arrays: recomputes bounds and marks the mesh for upload.</summary>
    public Mesh Apply()
    {
        if (vertices.Length > 0)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            bounds = (min, max);
        }
        version++;
        return this;
    }

    public override string ToString() => $"{name} ({vertices.Length} vertices)";
}
