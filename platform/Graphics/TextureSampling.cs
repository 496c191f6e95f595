using System.Numerics;

namespace DipDye.Platform;

/// <summary>CPU lookups of a texture at UV coordinates (0..1, v = 0 at the bottom) honouring its wrap mode.</summary>
public static class TextureSampling
{
    /// <summary>The texel under (u, v), as point filtering picks it.</summary>
    public static Color32 SamplePoint(this Texture2D texture, float u, float v)
    {
        int x = Index(MathF.Floor(u * texture.width), texture.width, texture.wrapMode);
        int y = Index(MathF.Floor(v * texture.height), texture.height, texture.wrapMode);
        return texture.pixels[y * texture.width + x];
    }

    /// <summary>The blend of the four texels around (u, v), texel centres at half-integers.</summary>
    public static Color SampleBilinear(this Texture2D texture, float u, float v)
    {
        float fx = u * texture.width - 0.5f;
        float fy = v * texture.height - 0.5f;
        float x0f = MathF.Floor(fx), y0f = MathF.Floor(fy);
        float tx = fx - x0f, ty = fy - y0f;
        var mode = texture.wrapMode;
        int x0 = Index(x0f, texture.width, mode), x1 = Index(x0f + 1, texture.width, mode);
        int y0 = Index(y0f, texture.height, mode), y1 = Index(y0f + 1, texture.height, mode);
        var p = texture.pixels;
        int w = texture.width;
        var bottom = Vector4.Lerp(ToVector(p[y0 * w + x0]), ToVector(p[y0 * w + x1]), tx);
        var top = Vector4.Lerp(ToVector(p[y1 * w + x0]), ToVector(p[y1 * w + x1]), tx);
        var c = Vector4.Lerp(bottom, top, ty) / 255f;
        return new Color(c.X, c.Y, c.Z, c.W);
    }

    /// <summary>Point or bilinear, as the texture's filter mode says.</summary>
    public static Color Sample(this Texture2D texture, float u, float v) =>
        texture.filterMode == FilterMode.Point ? texture.SamplePoint(u, v) : texture.SampleBilinear(u, v);

    private static Vector4 ToVector(Color32 c) => new(c.r, c.g, c.b, c.a);

    private static int Index(float coordinate, int size, TextureWrapMode mode)
    {
        // Clamp in float first: huge UVs must not overflow the int conversion.
        float limited = Math.Clamp(coordinate, -1_000_000f, 1_000_000f);
        int i = (int)limited;
        if (mode == TextureWrapMode.Clamp)
        {
            return Math.Clamp(i, 0, size - 1);
        }
        int m = i % size;
        return m < 0 ? m + size : m;
    }
}
