using System.Numerics;

namespace DipDye.Platform;

/// <summary>Distances in from each edge of a rectangle: padding in canvas units, or a screen's reserved edges in pixels.</summary>
public readonly record struct UIInsets(float left, float bottom, float right, float top)
{
    public static UIInsets All(float inset) => new(inset, inset, inset, inset);

    public Vector2 min => new(left, bottom);

    public Vector2 max => new(right, top);

    public float horizontal => left + right;

    public float vertical => bottom + top;

    /// <summary>The rectangle that is left inside these insets (never negative in size).</summary>
    public UIRect Inside(in UIRect rect)
    {
        var lo = rect.min + min;
        var size = Vector2.Max(rect.size - min - max, Vector2.Zero);
        return new UIRect(lo, size);
    }

    /// <summary>The larger inset on every edge.</summary>
    public UIInsets Union(in UIInsets other) =>
        new(MathF.Max(left, other.left), MathF.Max(bottom, other.bottom), MathF.Max(right, other.right), MathF.Max(top, other.top));

    public UIInsets Scaled(float k) => new(left * k, bottom * k, right * k, top * k);
}
