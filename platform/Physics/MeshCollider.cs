using System.Numerics;

namespace DipDye.Platform;

/// <summary>
/// Stands for a mesh's shape by the mesh's bounding box in the object's space. The mesh is
/// <see cref="sharedMesh"/>, or else the mesh of the object's MeshRenderer.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? sharedMesh { get; set; }

    /// <summary>The mesh rays are tested against, or null when neither this nor a renderer has one.</summary>
    public Mesh? mesh => sharedMesh ?? GetComponent<MeshRenderer>()?.mesh;

    private protected override bool IntersectLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        if (mesh is not { vertices.Length: > 0 } m)
        {
            t = 0;
            normal = Vector3.Zero;
            return false;
        }
        var (min, max) = m.bounds;
        return IntersectBox(min, max, origin, direction, out t, out normal);
    }
}
