using System.Numerics;

namespace DipDye.Platform.Raylib;

/// <summary>A glyph's coverage bitmap: <see cref="left"/> pixels right of the pen and <see cref="top"/> pixels above the baseline.</summary>
internal readonly record struct GlyphBitmap(int width, int height, int left, int top, byte[] alpha);

/// <summary>
/// Turns an outline into coverage by exact signed area: each segment adds the area it sweeps to the
/// cells it crosses, and a running sum along every row gives how much of each pixel lies inside.
/// Overlapping contours of one direction add up and are clamped, as the non-zero rule wants.
/// </summary>
internal static class GlyphRasterizer
{
    public static GlyphBitmap Rasterize(IReadOnlyList<(Vector2 a, Vector2 b)> segments)
    {
        if (segments.Count == 0)
        {
            return new GlyphBitmap(0, 0, 0, 0, []);
        }
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var (a, b) in segments)
        {
            lo = Vector2.Min(lo, Vector2.Min(a, b));
            hi = Vector2.Max(hi, Vector2.Max(a, b));
        }
        // One clear pixel on every side keeps every cell a segment touches inside its own row.
        int left = (int)MathF.Floor(lo.X) - 1, top = (int)MathF.Ceiling(hi.Y) + 1;
        int width = (int)MathF.Ceiling(hi.X) + 2 - left, height = top - ((int)MathF.Floor(lo.Y) - 1);
        var area = new float[width * height + 2];
        foreach (var (a, b) in segments)
        {
            Line(area, width, height, new Vector2(a.X - left, top - a.Y), new Vector2(b.X - left, top - b.Y));
        }
        var alpha = new byte[width * height];
        float sum = 0;
        for (int i = 0; i < alpha.Length; i++)
        {
            sum += area[i];
            alpha[i] = (byte)(MathF.Min(MathF.Abs(sum), 1f) * 255f + 0.5f);
        }
        return new GlyphBitmap(width, height, left, top, alpha);
    }

    private static void Line(float[] area, int width, int height, Vector2 p0, Vector2 p1)
    {
        if (MathF.Abs(p0.Y - p1.Y) <= float.Epsilon)
        {
            return;
        }
        float dir = 1;
        if (p0.Y > p1.Y)
        {
            (p0, p1) = (p1, p0);
            dir = -1;
        }
        float dxdy = (p1.X - p0.X) / (p1.Y - p0.Y);
        float x = p0.X;
        int yEnd = Math.Min(height, (int)MathF.Ceiling(p1.Y));
        for (int y = (int)p0.Y; y < yEnd; y++)
        {
            int row = y * width;
            float dy = MathF.Min(y + 1, p1.Y) - MathF.Max(y, p0.Y);
            float xNext = x + dxdy * dy;
            float d = dy * dir;
            float x0 = MathF.Min(x, xNext), x1 = MathF.Max(x, xNext);
            float x0Floor = MathF.Floor(x0);
            int x0i = (int)x0Floor;
            float x1Ceil = MathF.Ceiling(x1);
            int x1i = (int)x1Ceil;
            if (x1i <= x0i + 1)
            {
                float xmf = 0.5f * (x + xNext) - x0Floor;
                area[row + x0i] += d - d * xmf;
                area[row + x0i + 1] += d * xmf;
            }
            else
            {
                float s = 1 / (x1 - x0);
                float x0f = x0 - x0Floor;
                float a0 = 0.5f * s * (1 - x0f) * (1 - x0f);
                float x1f = x1 - x1Ceil + 1;
                float am = 0.5f * s * x1f * x1f;
                area[row + x0i] += d * a0;
                if (x1i == x0i + 2)
                {
                    area[row + x0i + 1] += d * (1 - a0 - am);
                }
                else
                {
                    float a1 = s * (1.5f - x0f);
                    area[row + x0i + 1] += d * (a1 - a0);
                    for (int xi = x0i + 2; xi < x1i - 1; xi++)
                    {
                        area[row + xi] += d * s;
                    }
                    float a2 = a1 + (x1i - x0i - 3) * s;
                    area[row + x1i - 1] += d * (1 - a2 - am);
                }
                area[row + x1i] += d * am;
            }
            x = xNext;
        }
    }
}
