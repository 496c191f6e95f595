using System.Numerics;

namespace DipDye.Platform;

/// <summary>Where a renderer's mesh stands in the room: the corners of its bounds and the box round them.</summary>
public static class MeshRendererBounds
{
    /// <summary>Corner <paramref name="index"/> (0 to 7) of the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Vector3 Corner(Vector3 min, Vector3 max, int index) =>
        new((index & 1) == 0 ? min.X : max.X, (index & 2) == 0 ? min.Y : max.Y, (index & 4) == 0 ? min.Z : max.Z);

    /// <summary>Adds the eight corners of the mesh's bounds, placed in the room by the renderer's transform or by <paramref name="world"/>.</summary>
    public static void AddWorldCorners(this MeshRenderer renderer, List<Vector3> into, Matrix4x4? world = null)
    {
        if (renderer.mesh is not { } mesh)
        {
            return;
        }
        var (min, max) = mesh.bounds;
        var toRoom = world ?? renderer.transform.localToWorldMatrix;
        for (int i = 0; i < 8; i++)
        {
            into.Add(Vector3.Transform(Corner(min, max, i), toRoom));
        }
    }

    /// <summary>
    /// The axis-aligned box in the room round the mesh's bounds, placed by the renderer's transform or by
    /// <paramref name="world"/>; a point at the renderer without a mesh.
    /// </summary>
    public static (Vector3 min, Vector3 max) WorldBounds(this MeshRenderer renderer, Matrix4x4? world = null)
    {
        if (renderer.mesh is not { } mesh)
        {
            var at = renderer.transform.position;
            return (at, at);
        }
        var (lo, hi) = mesh.bounds;
        var toRoom = world ?? renderer.transform.localToWorldMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(Corner(lo, hi, i), toRoom);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
