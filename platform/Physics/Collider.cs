using System.Numerics;

namespace DipDye.Platform;

/// <summary>
/// A shape rays can hit, placed by its object's transform (position, rotation and scale).
/// Rays are solved in the collider's own space. A ray that starts inside a shape does not hit it.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Tests one ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!ray.isValid || !Matrix4x4.Invert(transform.localToWorldMatrix, out var worldToLocal))
        {
            return false;
        }
        var localOrigin = Vector3.Transform(ray.origin, worldToLocal);
        var localDirection = Vector3.TransformNormal(ray.direction, worldToLocal);
        // The map is affine, so the ray parameter is the same in both spaces: t is the world distance.
        if (!IntersectLocal(localOrigin, localDirection, out float t, out var localNormal) || t > maxDistance)
        {
            return false;
        }
        var worldNormal = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(worldToLocal));
        hit = new RaycastHit
        {
            point = ray.GetPoint(t),
            normal = Vector3.Normalize(worldNormal),
            distance = t,
            collider = this,
        };
        return true;
    }

    /// <summary>Nearest entry t ≥ 0 of the local ray origin + t·direction and the outward normal there.</summary>
    private protected abstract bool IntersectLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal);

    protected internal override void OnEnable() => engine.Physics.Register(this);

    protected internal override void OnDisable() => engine.Physics.Unregister(this);

    private protected static bool IntersectBox(Vector3 min, Vector3 max, Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        float enter = float.NegativeInfinity;
        float exit = float.PositiveInfinity;
        normal = Vector3.Zero;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis];
            float da = d[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < min[axis] || oa > max[axis])
                {
                    t = 0;
                    return false;
                }
                continue;
            }
            float t1 = (min[axis] - oa) / da;
            float t2 = (max[axis] - oa) / da;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            if (t1 > enter)
            {
                enter = t1;
                normal = Vector3.Zero;
                normal[axis] = da > 0 ? -1f : 1f;
            }
            exit = MathF.Min(exit, t2);
        }
        t = enter;
        return enter >= 0f && enter <= exit;
    }
}
