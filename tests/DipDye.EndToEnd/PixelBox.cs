using System.Numerics;

namespace DipDye.EndToEnd;

/// <summary>A box of pixels on the screen or in the window (the test says which way up), as the framing tests measure pieces.</summary>
internal readonly record struct PixelBox(float x0, float y0, float x1, float y1)
{
    public float width => x1 - x0;

    public float height => y1 - y0;

    public float area => width * height;

    public Vector2 centre => new((x0 + x1) / 2, (y0 + y1) / 2);

    public bool Overlaps(PixelBox o) => x0 < o.x1 && o.x0 < x1 && y0 < o.y1 && o.y0 < y1;

    public PixelBox Union(PixelBox o) => new(MathF.Min(x0, o.x0), MathF.Min(y0, o.y0), MathF.Max(x1, o.x1), MathF.Max(y1, o.y1));

    public override string ToString() => $"({x0:0},{y0:0})-({x1:0},{y1:0})";
}
