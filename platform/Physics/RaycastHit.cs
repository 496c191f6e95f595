using System.Numerics;

namespace DipDye.Platform;

/// <summary>Where a ray met a collider: world point, outward world normal and distance from the ray's origin.</summary>
public struct RaycastHit
{
    public Vector3 point { get; internal set; }

    public Vector3 normal { get; internal set; }

    public float distance { get; internal set; }

    public Collider? collider { get; internal set; }

    public readonly Transform? transform => collider?.transform;

    public readonly GameObject? gameObject => collider?.gameObject;
}
