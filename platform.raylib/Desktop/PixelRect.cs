namespace DipDye.Platform.Raylib.Desktop;

/// <summary>A rectangle of desktop pixels, origin at the top left of the whole desktop.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public PixelRect Intersect(PixelRect other)
    {
        int x = Math.Max(X, other.X), y = Math.Max(Y, other.Y);
        int w = Math.Min(Right, other.Right) - x, h = Math.Min(Bottom, other.Bottom) - y;
        return w > 0 && h > 0 ? new PixelRect(x, y, w, h) : default;
    }

    public override string ToString() => $"{Width}x{Height} at {X},{Y}";
}
