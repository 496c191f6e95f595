/*
 * Answers ray casts by testing the registered colliders one by one, with no spatial index.
 * Colliders join and leave the list through their own OnEnable and OnDisable. Each cast refuses an
 * unusable ray first, filters by state and layer, then lets the collider solve the ray in its own
 * space.
 */
using System.Numerics;

namespace DipDye.Platform;

/// <summary>Ray casts against the enabled colliders of active objects, filtered by layer.</summary>
public sealed class Physics
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerTable.IgnoreRaycast);

    private readonly Engine _engine;
    private readonly List<Collider> _colliders = [];

    internal Physics(Engine engine)
    {
        _engine = engine;
        Layers = new LayerTable(engine.Console);
    }

    /// <summary>The game's layer names.</summary>
    public LayerTable Layers { get; }

    internal Engine Engine => _engine;

    internal void Register(Collider c)
    {
        // A collider listed twice would be tested twice and appear twice in the RaycastAll result.
        if (!_colliders.Contains(c))
        {
            _colliders.Add(c);
        }
    }

    internal void Unregister(Collider c) => _colliders.Remove(c);

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        if (!CheckRay(ray))
        {
            return false;
        }
        bool found = false;
        foreach (var c in _colliders)
        {
            // The found test must come before the comparison: hit starts with distance 0, which no
            // later hit could beat. On a tie the collider registered earlier wins.
            if (Candidate(c, layerMask) && c.Raycast(ray, out var h, maxDistance) && (!found || h.distance < hit.distance))
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        if (!CheckRay(ray))
        {
            return [];
        }
        var hits = new List<RaycastHit>();
        foreach (var c in _colliders)
        {
            if (Candidate(c, layerMask) && c.Raycast(ray, out var h, maxDistance))
            {
                hits.Add(h);
            }
        }
        // This sort is unstable, so hits at equal distances have no guaranteed order.
        hits.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return [.. hits];
    }

    /// <summary>
    /// A layer outside 0..31 never matches, even with all bits set. The default mask clears only
    /// bit 2, so layer 2 fails and layer 0 passes.
    /// </summary>
    private static bool Candidate(Collider c, int layerMask) =>
        c.isActiveAndEnabled && ((LayerMask)layerMask).Contains(c.gameObject.layer);

    private bool CheckRay(Ray ray)
    {
        if (ray.isValid)
        {
            return true;
        }
        _engine.Console.LogError($"Ray cast with an unusable ray ({ray}); nothing is hit.");
        return false;
    }
}
