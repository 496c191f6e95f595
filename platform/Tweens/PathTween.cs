using System.Numerics;

namespace DipDye.Platform;

/// <summary>
/// Moves a transform's world position along a Catmull-Rom curve in 3D: from where it stands when the tween
/// starts, through every waypoint, ending on the last. Each curve segment is sampled at
/// <c>resolution</c> points and the tween runs at constant speed along the sampled curve, so the ease
/// shapes speed over the whole path rather than per segment. Overshooting eases stop at the ends.
/// </summary>
public sealed class PathTween : Tween
{
    public const int DefaultResolution = 10;

    private readonly Transform _transform;
    private readonly Vector3[] _waypoints;
    private readonly int _resolution;
    private readonly Vector3[] _samples;
    private readonly float[] _distances;

    internal PathTween(TweenRunner runner, Transform transform, IReadOnlyList<Vector3>? waypoints, float duration, int resolution)
        : base(runner, duration)
    {
        _transform = transform;
        Target = transform;
        _waypoints = Clean(runner, waypoints);
        _resolution = Math.Clamp(resolution, 1, 1000);
        int points = _waypoints.Length * _resolution + 1;
        _samples = new Vector3[points];
        _distances = new float[points];
    }

    /// <summary>The sampled curve, start point first; filled when the tween starts.</summary>
    public IReadOnlyList<Vector3> Samples => _samples;

    public float Length => _distances[^1];

    private static Vector3[] Clean(TweenRunner runner, IReadOnlyList<Vector3>? waypoints)
    {
        if (waypoints is null || waypoints.Count == 0)
        {
            runner.Engine.Console.LogError("Path tween without waypoints: the object stays where it is.");
            return [];
        }
        var copy = new Vector3[waypoints.Count];
        for (int i = 0; i < copy.Length; i++)
        {
            var p = waypoints[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                runner.Engine.Console.LogError($"Path tween waypoint {i} is not a finite point ({p}); using the one before it.");
                p = i > 0 ? copy[i - 1] : Vector3.Zero;
            }
            copy[i] = p;
        }
        return copy;
    }

    private protected override void CaptureStart()
    {
        var start = _transform.position;
        _samples[0] = start;
        _distances[0] = 0f;
        int n = _waypoints.Length;
        int k = 1;
        for (int seg = 0; seg < n; seg++)
        {
            var p1 = seg == 0 ? start : _waypoints[seg - 1];
            var p2 = _waypoints[seg];
            // Past either end the curve continues straight, as if mirrored through the end point.
            var p0 = seg == 0 ? p1 + (p1 - p2) : seg == 1 ? start : _waypoints[seg - 2];
            var p3 = seg + 1 < n ? _waypoints[seg + 1] : p2 + (p2 - p1);
            for (int j = 1; j <= _resolution; j++)
            {
                // The last sample of a segment is its waypoint exactly.
                var point = j == _resolution ? p2 : CatmullRom(p0, p1, p2, p3, j / (float)_resolution);
                _samples[k] = point;
                _distances[k] = _distances[k - 1] + Vector3.Distance(_samples[k - 1], point);
                k++;
            }
        }
    }

    internal static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private protected override void Apply(int loop, float eased, float linear) => _transform.position = PointAt(eased);

    /// <summary>The point at fraction <paramref name="t"/> of the path's length.</summary>
    public Vector3 PointAt(float t)
    {
        int last = _samples.Length - 1;
        float total = _distances[last];
        if (last == 0 || total <= 0f || t <= 0f)
        {
            return t >= 1f ? _samples[last] : _samples[0];
        }
        if (t >= 1f)
        {
            return _samples[last];
        }
        float d = t * total;
        int i = Array.BinarySearch(_distances, d);
        if (i >= 0)
        {
            return _samples[i];
        }
        int hi = ~i;
        int lo = hi - 1;
        float span = _distances[hi] - _distances[lo];
        return span <= 0f ? _samples[hi] : Vector3.Lerp(_samples[lo], _samples[hi], (d - _distances[lo]) / span);
    }
}
