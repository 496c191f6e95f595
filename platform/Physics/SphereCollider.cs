/*
 * Solves the ray against the sphere as a quadratic in t and keeps the smaller root, the point of
 * entry.
 */
using System.Numerics;

namespace DipDye.Platform;

/// <summary>A sphere in the object's space; a non-uniform scale makes it an ellipsoid in the world.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center { get; set; }

    public float radius { get; set; } = 0.5f;

    private protected override bool IntersectLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        t = 0;
        normal = Vector3.Zero;
        var f = origin - center;
        float a = Vector3.Dot(direction, direction);
        float b = 2f * Vector3.Dot(f, direction);
        float c = Vector3.Dot(f, f) - radius * radius;
        // A negative c means the origin is inside, which counts as no hit; a zero a would divide
        // by zero below.
        if (c < 0f || a <= 0f)
        {
            return false;
        }
        float disc = b * b - 4f * a * c;
        if (disc < 0f)
        {
            return false;
        }
        // Radius 0.5 at the origin, ray from z = -2 along +z: a = 1, b = -4, c = 3.75, disc = 1,
        // so t = 1.5.
        t = (-b - MathF.Sqrt(disc)) / (2f * a);
        if (t < 0f)
        {
            return false;
        }
        normal = origin + direction * t - center;
        return true;
    }
}
