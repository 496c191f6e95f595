using System.Numerics;

namespace DipDye.Platform;

/// <summary>
/// A part of a camera's view in normalised device coordinates (−1 at the left and bottom, 1 at the right and top).
/// </summary>
public readonly record struct ViewRegion(float left, float right, float bottom, float top)
{
    public static readonly ViewRegion Whole = new(-1, 1, -1, 1);

    public bool IsEmpty => right <= left || top <= bottom;
}

/// <summary>
/// Where a perspective camera of a given rotation and lens stands so that a set of points lies inside a part of its
/// view, as close to them as that allows (so they are drawn as large as they can be). With the rotation fixed, each
/// point's place on screen is linear in the camera's position, so the nearest such place is found exactly: the
/// distance from the tightest pair of points along each axis, then the sideways and upward shift that centres them.
/// </summary>
public static class CameraFit
{
    /// <summary>The fitted position, or none when there are no points or the region is empty.</summary>
    /// <param name="tanHalfVertical">Tangent of half the vertical field of view.</param>
    /// <param name="aspect">Width over height of the view.</param>
    /// <param name="nearest">The least distance, along the view, from the camera to any point.</param>
    public static Vector3? Position(ReadOnlySpan<Vector3> points, Quaternion rotation, float tanHalfVertical, float aspect, ViewRegion region, float nearest = 0.5f)
    {
        if (points.IsEmpty || region.IsEmpty || tanHalfVertical <= 0 || aspect <= 0)
        {
            return null;
        }
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float tanHalfHorizontal = tanHalfVertical * aspect;

        // A point p seen from c = s·right + t·up + w·forward is at x = right·p − s, y = up·p − t, depth z = forward·p − w.
        // It lies inside [a, b] across when a·T·z ≤ x ≤ b·T·z: both bounds move linearly with s and w.
        var across = Axis.Start;
        var upward = Axis.Start;
        float nearestDepth = float.MaxValue;
        foreach (var p in points)
        {
            float x = Vector3.Dot(right, p), y = Vector3.Dot(up, p), z = Vector3.Dot(forward, p);
            across = across.With(x, z, region.left, region.right, tanHalfHorizontal);
            upward = upward.With(y, z, region.bottom, region.top, tanHalfVertical);
            nearestDepth = MathF.Min(nearestDepth, z);
        }
        float w = MathF.Min(MathF.Min(across.Closest(region.left, region.right, tanHalfHorizontal), upward.Closest(region.bottom, region.top, tanHalfVertical)), nearestDepth - nearest);
        float s = Centre(points, right, forward, w, across.From(w, region.right, tanHalfHorizontal), across.To(w, region.left, tanHalfHorizontal), region.left, region.right, tanHalfHorizontal);
        float t = Centre(points, up, forward, w, upward.From(w, region.top, tanHalfVertical), upward.To(w, region.bottom, tanHalfVertical), region.bottom, region.top, tanHalfVertical);
        return right * s + up * t + forward * w;
    }

    /// <summary>
    /// The shift along <paramref name="axis"/> in [<paramref name="from"/>, <paramref name="to"/>] that leaves as much
    /// room on screen between the points and either edge. The room at the far edge grows with the shift and the room
    /// at the near edge shrinks, so halving the range finds where they meet.
    /// </summary>
    private static float Centre(ReadOnlySpan<Vector3> points, Vector3 axis, Vector3 forward, float w, float from, float to, float a, float b, float tan)
    {
        if (!(to > from))
        {
            return (from + to) * 0.5f;
        }
        for (int step = 0; step < 40; step++)
        {
            float shift = (from + to) * 0.5f;
            float least = float.MaxValue, most = float.MinValue;
            foreach (var p in points)
            {
                float ndc = (Vector3.Dot(axis, p) - shift) / ((Vector3.Dot(forward, p) - w) * tan);
                least = MathF.Min(least, ndc);
                most = MathF.Max(most, ndc);
            }
            if (b - most < least - a)
            {
                from = shift;
            }
            else
            {
                to = shift;
            }
        }
        return (from + to) * 0.5f;
    }

    /// <summary>
    /// One axis: <see cref="low"/> is the least of (x − a·T·z) over the points, <see cref="high"/> the greatest of
    /// (x − b·T·z). A shift s fits every point at distance w when high + b·T·w ≤ s ≤ low + a·T·w.
    /// </summary>
    private readonly record struct Axis(float low, float high)
    {
        public static readonly Axis Start = new(float.MaxValue, float.MinValue);

        public Axis With(float x, float z, float a, float b, float tan) =>
            new(MathF.Min(low, x - a * tan * z), MathF.Max(high, x - b * tan * z));

        // The greatest w with high + b·T·w ≤ low + a·T·w.
        public float Closest(float a, float b, float tan) => (low - high) / ((b - a) * tan);

        public float From(float w, float b, float tan) => high + b * tan * w;

        public float To(float w, float a, float tan) => low + a * tan * w;
    }
}
