using System.Collections.Concurrent;
using System.Numerics;

namespace DipDye.Platform;

/// <summary>Sprites drawn in code: rounded panels and buttons (nine-sliced), discs and a soft dot.</summary>
public static class UISprites
{
    private static readonly ConcurrentDictionary<(int, string), Sprite> Cache = new();

    /// <summary>A white rounded rectangle with corners of <paramref name="radius"/> texels; use it sliced.</summary>
    public static Sprite RoundedRect(int radius = 32) => Cache.GetOrAdd((radius, "round"), k =>
    {
        int r = Math.Max(k.Item1, 1);
        int size = 2 * r + 2;
        var tex = Paint(size, size, (x, y) =>
        {
            // Distance outside the inner rectangle of the corners' centres.
            float cx = Math.Clamp(x, r, size - r), cy = Math.Clamp(y, r, size - r);
            float d = Vector2.Distance(new(x, y), new(cx, cy));
            return Math.Clamp(r - d + 0.5f, 0f, 1f);
        });
        tex.name = $"rounded{r}";
        return new Sprite(tex, border: new Vector4(r, r, r, r));
    });

    /// <summary>A white disc with a smooth edge.</summary>
    public static Sprite Circle(int diameter = 128) => Cache.GetOrAdd((diameter, "circle"), k =>
    {
        float radius = k.Item1 / 2f;
        var tex = Paint(k.Item1, k.Item1, (x, y) => Math.Clamp(radius - Vector2.Distance(new(x, y), new(radius, radius)) + 0.5f, 0f, 1f));
        tex.name = "circle";
        return new Sprite(tex);
    });

    /// <summary>A white dot fading to clear at its rim, for particles and glows.</summary>
    public static Sprite SoftDot(int diameter = 64) => Cache.GetOrAdd((diameter, "soft"), k =>
    {
        float radius = k.Item1 / 2f;
        var tex = Paint(k.Item1, k.Item1, (x, y) =>
        {
            float t = Math.Clamp(1 - Vector2.Distance(new(x, y), new(radius, radius)) / radius, 0f, 1f);
            return t * t * (3 - 2 * t);
        });
        tex.name = "softdot";
        return new Sprite(tex);
    });

    private static Texture2D Paint(int w, int h, Func<float, float, float> coverage)
    {
        var tex = new Texture2D(w, h) { wrapMode = TextureWrapMode.Clamp };
        var px = tex.pixels;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                byte a = (byte)MathF.Round(Math.Clamp(coverage(x + 0.5f, y + 0.5f), 0f, 1f) * 255);
                px[y * w + x] = new Color32(255, 255, 255, a);
            }
        }
        tex.Apply();
        return tex;
    }
}
