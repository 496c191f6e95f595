/*
 * Fills small textures pixel by pixel and calls Apply before returning them, with a new texture on
 * every call.
 */
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>Pictures drawn in code: a plain colour, the gold star.</summary>
public static class ProceduralTextures
{
    public static Texture2D Solid(string name, Color32 c)
    {
        var t = new Texture2D(4, 4) { name = name };
        t.Fill(c);
        t.Apply();
        return t;
    }

    public static Texture2D StarPicture(int size)
    {
        var t = new Texture2D(size, size) { name = "Star" };
        var gold = new Color32(255, 204, 77, 255);
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Atan2(dy, dx) - MathF.PI / 2;
                // The cosine peaks every 72 degrees, giving five points. The edge is 0.95 at a
                // point and 0.45 midway between two; the cube narrows the points.
                float edge = 0.45f + 0.5f * MathF.Pow(MathF.Abs(MathF.Cos(a * 2.5f)), 3);
                t.SetPixel(x, y, r <= edge ? gold : new Color32(0, 0, 0, 0));
            }
        }
        t.Apply();
        return t;
    }
}
