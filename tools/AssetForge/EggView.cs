using System.Numerics;
using DipDye.Platform;
using SkiaSharp;

namespace DipDye.AssetForge;

/// <summary>
/// The egg seen from the front: a surface of revolution with u = longitude (front at u = 0.5) and v
/// linear in height (0 bottom, 1 top). Draws goal pictures and rack buttons with soft shading.
/// </summary>
internal static class EggView
{
    private const int Samples = 3;

    /// <summary>Radius of the egg at height t in -1..1 (bottom to top); the top is a little narrower.</summary>
    public static float Radius(float t) => t <= -1f || t >= 1f ? 0f : 0.74f * MathF.Sqrt(1f - t * t) * (1f - 0.14f * t);

    /// <summary>How much wider a shape must be drawn in u than in v to look round on the egg at height v.</summary>
    public static float RoundScale(float v)
    {
        float circumference = 2f * MathF.PI * Math.Max(Radius(2f * v - 1f), 0.12f);
        return 2f / circumference;
    }

    /// <summary>
    /// Renders an egg of <paramref name="size"/>² whose surface colour comes from <paramref name="surface"/>
    /// (u, v → colour with alpha; alpha 0 leaves the spot empty).
    /// </summary>
    public static SKBitmap Render(int size, Func<float, float, Vector4> surface, bool shadow = true, float scale = 0.43f)
    {
        var bitmap = Pictures.NewBitmap(size, size);
        var bytes = new byte[size * size * 4];
        float k = scale * size;
        float cx = size * 0.5f;
        float cy = size * 0.47f;
        var light = Vector3.Normalize(new Vector3(-0.45f, 0.6f, 0.7f));
        var half = Vector3.Normalize(light + Vector3.UnitZ);
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float x = (px + (sx + 0.5f) / Samples - cx) / k;
                        float t = (cy - (py + (sy + 0.5f) / Samples)) / k;
                        float r = Radius(t);
                        if (Math.Abs(t) >= 1f || Math.Abs(x) >= r)
                        {
                            continue;
                        }
                        float z = MathF.Sqrt(r * r - x * x);
                        float u = 0.5f + MathF.Asin(Math.Clamp(x / r, -1f, 1f)) / (2f * MathF.PI);
                        float v = (t + 1f) * 0.5f;
                        var c = surface(u, v);
                        if (c.W <= 0f)
                        {
                            continue;
                        }
                        float dr = (Radius(t + 0.002f) - Radius(t - 0.002f)) / 0.004f;
                        var n = Vector3.Normalize(new Vector3(x, -r * dr, z));
                        float diffuse = Math.Max(0f, Vector3.Dot(n, light));
                        float specular = MathF.Pow(Math.Max(0f, Vector3.Dot(n, half)), 36f) * 0.22f;
                        float shade = 0.66f + 0.4f * diffuse;
                        var rgb = new Vector3(c.X, c.Y, c.Z) * shade + new Vector3(specular);
                        sum += new Vector4(Vector3.Clamp(rgb, Vector3.Zero, Vector3.One) * c.W, c.W);
                    }
                }
                sum /= Samples * Samples;
                float ground = 0f;
                if (shadow)
                {
                    float dx = (px + 0.5f - cx) / (0.58f * k);
                    float dy = (py + 0.5f - (cy + 1.02f * k)) / (0.1f * k);
                    float d = dx * dx + dy * dy;
                    ground = d < 1f ? 0.22f * (1f - d) * (1f - d) : 0f;
                }
                // Egg over its shadow (premultiplied), then back to straight alpha.
                float a = sum.W + ground * (1f - sum.W);
                var premul = new Vector3(sum.X, sum.Y, sum.Z) + new Vector3(0.24f, 0.2f, 0.3f) * ground * (1f - sum.W);
                int o = (py * size + px) * 4;
                if (a > 0f)
                {
                    bytes[o] = ToByte(premul.X / a);
                    bytes[o + 1] = ToByte(premul.Y / a);
                    bytes[o + 2] = ToByte(premul.Z / a);
                    bytes[o + 3] = ToByte(a);
                }
            }
        }
        System.Runtime.InteropServices.Marshal.Copy(bytes, 0, bitmap.GetPixels(), bytes.Length);
        return bitmap;
    }

    /// <summary>Point samples an egg texture (row 0 at the bottom) at u, v.</summary>
    public static Func<float, float, Vector4> Sample(Texture2D texture) => (u, v) =>
    {
        int x = Math.Clamp((int)(u * texture.width), 0, texture.width - 1);
        int y = Math.Clamp((int)(v * texture.height), 0, texture.height - 1);
        var c = texture.pixels[y * texture.width + x];
        return new Vector4(c.r / 255f, c.g / 255f, c.b / 255f, 1f);
    };

    private static byte ToByte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0f, 255f);
}
