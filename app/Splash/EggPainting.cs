using DipDye.Platform;

namespace DipDye;

/// <summary>Pictures for eggs made in code: u runs round the egg, v from the bottom (0) to the top (1).</summary>
public static class EggPainting
{
    /// <summary>Pastel bands with a zigzag and a row of dots: the splash egg.</summary>
    public static Texture2D Stripes(int width = 512, int height = 256)
    {
        var tex = new Texture2D(width, height, mipChain: true) { name = "splash-egg" };
        var px = tex.pixels;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Four samples a texel keep the zigzag and dot edges smooth.
                var sum = new Color(0, 0, 0, 0);
                for (int k = 0; k < 4; k++)
                {
                    sum += At((x + 0.25f + 0.5f * (k & 1)) / width, (y + 0.25f + 0.5f * (k >> 1)) / height);
                }
                px[y * width + x] = sum * 0.25f;
            }
        }
        tex.Apply();
        return tex;
    }

    private static Color At(float u, float v)
    {
        // Zigzag edge: eight teeth round the egg.
        float tooth = MathF.Abs((u * 8 % 1f) - 0.5f) * 0.06f;
        if (v < 0.16f)
        {
            return Palette.sky;
        }
        if (v < 0.22f)
        {
            return Palette.cream;
        }
        if (v < 0.36f + tooth)
        {
            return Palette.coral;
        }
        if (v < 0.44f + tooth)
        {
            return Palette.cream;
        }
        if (v < 0.60f)
        {
            // Cream dots on mint, twelve round the egg.
            float du = (u * 12 % 1f) - 0.5f, dv = (v - 0.52f) / 0.08f * 0.5f;
            return du * du + dv * dv < 0.09f ? Palette.cream : Palette.mint;
        }
        if (v < 0.66f)
        {
            return Palette.cream;
        }
        if (v < 0.80f - tooth)
        {
            return Palette.butter;
        }
        if (v < 0.85f - tooth)
        {
            return Palette.cream;
        }
        return Palette.lilac;
    }

    /// <summary>A vertical gradient, bottom colour first.</summary>
    public static Texture2D Gradient(Color bottom, Color top, int height = 256)
    {
        var tex = new Texture2D(2, height) { name = "gradient", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < height; y++)
        {
            Color32 c = Color.Lerp(bottom, top, y / (height - 1f));
            tex.SetPixel(0, y, c);
            tex.SetPixel(1, y, c);
        }
        tex.Apply();
        return tex;
    }
}
