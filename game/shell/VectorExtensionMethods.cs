/*
 * Extension helpers that return new vectors built from System.Numerics values; the vector they are
 * called on stays unchanged because it is passed by value.
 */
using System.Numerics;

namespace DipDye.Game;

public static class VectorExtensionMethods
{
    public static Vector2 xy(this Vector3 v) => new(v.X, v.Y);

    public static Vector3 SetX(this Vector3 v, float x) => v with { X = x };

    public static Vector3 SetY(this Vector3 v, float y) => v with { Y = y };

    public static Vector3 SetZ(this Vector3 v, float z) => v with { Z = z };

    public static Vector2 SetX(this Vector2 v, float x) => v with { X = x };

    public static Vector2 SetY(this Vector2 v, float y) => v with { Y = y };

    public static Vector3 SetZ(this Vector2 v, float z) => new(v.X, v.Y, z);

    /// <summary>
    /// Projects the point onto the axis through the origin: axis (0,2,0) and point (3,4,5) give
    /// (0,4,0). Pass isNormalized only for a unit axis, since the length enters twice:
    /// unnormalized, the same input would give (0,16,0).
    /// </summary>
    public static Vector3 NearestPointOnAxis(this Vector3 axisDirection, Vector3 point, bool isNormalized = false)
    {
        if (!isNormalized)
        {
            axisDirection = Vector3.Normalize(axisDirection);
        }
        return axisDirection * Vector3.Dot(point, axisDirection);
    }

    public static Vector3 NearestPointOnLine(this Vector3 lineDirection, Vector3 point, Vector3 pointOnLine, bool isNormalized = false)
    {
        if (!isNormalized)
        {
            lineDirection = Vector3.Normalize(lineDirection);
        }
        // Signed distance along the line from pointOnLine; it is not clamped, so the line runs
        // endlessly both ways.
        float d = Vector3.Dot(point - pointOnLine, lineDirection);
        return pointOnLine + lineDirection * d;
    }

    public static Vector3 Abs(this Vector3 v) => Vector3.Abs(v);

    public static Vector3 XYtoXZ(this Vector3 v, float y) => new(v.X, y, v.Y);

    /// <summary>Rounds each component to the grid; halves go to the even neighbour.</summary>
    public static Vector3 SnapToGrid(this Vector3 v, float increments)
    {
        float k = 1f / increments;
        return new Vector3(Snap(v.X), Snap(v.Y), Snap(v.Z));

        // With increments 0.5, k is 2: 1.25 becomes 2.5, rounds to 2 and returns 1.
        float Snap(float c) => MathF.Round(c * k, MidpointRounding.ToEven) / k;
    }
}
