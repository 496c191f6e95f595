using System.Numerics;

namespace DipDye.Platform;

/// <summary>An axis-aligned rectangle in canvas units, y up.</summary>
public readonly record struct UIRect(Vector2 min, Vector2 size)
{
    public Vector2 max => min + size;

    public Vector2 center => min + size / 2;

    public float width => size.X;

    public float height => size.Y;

    public bool Contains(Vector2 p) => p.X >= min.X && p.Y >= min.Y && p.X <= max.X && p.Y <= max.Y;
}

/// <summary>
/// A laid-out element: its rectangle relative to its pivot and the matrix from there to canvas units; <paramref name="mirrored"/>
/// when it was laid out from the right (a language read from the right), so its children are too and its text and
/// direction icons turn with it.
/// </summary>
public readonly record struct UIFrame(UIRect rect, Matrix3x2 toCanvas, bool mirrored = false)
{
    public Vector2 ToCanvas(Vector2 local) => Vector2.Transform(local, toCanvas);

    /// <summary>Bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2[] Corners() =>
    [
        ToCanvas(rect.min), ToCanvas(new Vector2(rect.min.X, rect.max.Y)),
        ToCanvas(rect.max), ToCanvas(new Vector2(rect.max.X, rect.min.Y)),
    ];

    /// <summary>True when the canvas point lies inside the (possibly scaled or turned) rectangle.</summary>
    public bool Contains(Vector2 canvasPoint) =>
        Matrix3x2.Invert(toCanvas, out var inv) && rect.Contains(Vector2.Transform(canvasPoint, inv));

    /// <summary>How many canvas units one local unit spans vertically (for text sizes).</summary>
    public float verticalScale => new Vector2(toCanvas.M21, toCanvas.M22).Length();
}
