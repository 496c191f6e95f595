using System.Numerics;

namespace DipDye.Platform;

/// <summary>A half-line from <see cref="origin"/> along <see cref="direction"/> (kept unit length, so distances are world units).</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        float length = direction.Length();
        this.direction = length > 0f && float.IsFinite(length) ? direction / length : Vector3.Zero;
    }

    public Vector3 origin { get; }

    public Vector3 direction { get; }

    public bool isValid => direction != Vector3.Zero && float.IsFinite(origin.X + origin.Y + origin.Z);

    public Vector3 GetPoint(float distance) => origin + direction * distance;

    public override string ToString() => $"Origin: {origin}, Dir: {direction}";
}
