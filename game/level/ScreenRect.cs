namespace DipDye.Game;

/// <summary>A box on the screen in pixels from the bottom left: left, bottom, right, top.</summary>
public readonly record struct ScreenRect(float x0, float y0, float x1, float y1)
{
    public float width => x1 - x0;

    public float height => y1 - y0;

    /// <summary>The two boxes share some area; touching edges do not.</summary>
    public bool Overlaps(ScreenRect other) => x0 < other.x1 && other.x0 < x1 && y0 < other.y1 && other.y0 < y1;

    /// <summary>The boxes share more than a strip <paramref name="slack"/> wide along the edges of <paramref name="other"/>.</summary>
    public bool Overlaps(ScreenRect other, float slack) =>
        x0 < other.x1 - slack && other.x0 + slack < x1 && y0 < other.y1 - slack && other.y0 + slack < y1;

    /// <summary>The box grown by <paramref name="by"/> on every side.</summary>
    public ScreenRect Grown(float by) => new(x0 - by, y0 - by, x1 + by, y1 + by);
}
