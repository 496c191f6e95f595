/*
 * Brightens a colour by splitting it with Hsv.FromRgb, scaling only the value and rebuilding it
 * with Hsv.ToRgb. Hue and saturation are carried over unchanged, so the red, green and blue
 * channels grow by the same factor.
 */
using DipDye.Platform;

namespace DipDye.Game;

public static class ColorExtensions
{
    /// <summary>Value × 4 in HSV space, converted back without clamping; alpha 1. Used for rims and droplets.</summary>
    public static Color MakeBrighter(this Color c)
    {
        var (h, s, v) = Hsv.FromRgb(c);
        return Hsv.ToRgb(h, s, v * 4f);
    }
}

/// <summary>HSV conversion; the way back does not clamp, so values above 1 give channels above 1.</summary>
public static class Hsv
{
    /// <summary>
    /// Hue comes back as a fraction of a full turn, not in degrees. Greys have no hue and get 0,
    /// and black also gets saturation 0, which avoids dividing by zero.
    /// </summary>
    public static (float H, float S, float V) FromRgb(Color c)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b));
        float min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        float delta = max - min;
        float h = 0f;
        if (delta > 0f)
        {
            if (max == c.r)
            {
                h = (c.g - c.b) / delta;
                // Blue above green puts the hue just before red, so it wraps: (1, 0, 0.5) gives
                // -0.5, then 5.5, and about 0.917 after the division by 6.
                if (h < 0f)
                {
                    h += 6f;
                }
            }
            else if (max == c.g)
            {
                h = (c.b - c.r) / delta + 2f;
            }
            else
            {
                h = (c.r - c.g) / delta + 4f;
            }
            h /= 6f;
        }
        float s = max > 0f ? delta / max : 0f;
        return (h, s, max);
    }

    public static Color ToRgb(float h, float s, float v)
    {
        if (s == 0f)
        {
            return new Color(v, v, v, 1f);
        }
        // Whole turns are dropped, so 1.25 acts as 0.25: hh is 1.5, the sector 1 and f 0.5. A tiny
        // negative hue can round up to exactly 6, which "% 6" sends back to sector 0.
        float hh = (h - MathF.Floor(h)) * 6f;
        int sector = (int)MathF.Floor(hh) % 6;
        float f = hh - MathF.Floor(hh);
        float p = v * (1f - s);
        float q = v * (1f - s * f);
        float t = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new Color(v, t, p, 1f),
            1 => new Color(q, v, p, 1f),
            2 => new Color(p, v, t, 1f),
            3 => new Color(p, q, v, 1f),
            4 => new Color(t, p, v, 1f),
            _ => new Color(v, p, q, 1f),
        };
    }
}
