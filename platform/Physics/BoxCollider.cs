using System.Numerics;

namespace DipDye.Platform;

/// <summary>An axis-aligned box in the object's space (so it turns and scales with the object).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center { get; set; }

    public Vector3 size { get; set; } = Vector3.One;

    private protected override bool IntersectLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        var half = Vector3.Abs(size) * 0.5f;
        return IntersectBox(center - half, center + half, origin, direction, out t, out normal);
    }
}
