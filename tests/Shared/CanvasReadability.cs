using System.Numerics;
using DipDye.Platform;

namespace DipDye.Testing;

/// <summary>
/// Draws an engine's canvases on the CPU, from the same draw list the window draws, and measures every text against
/// what is drawn behind it: the WCAG contrast ratio of the text's colour to the pixels under its line box. What lies
/// behind the canvases (the 3D scene) is unknown, so each screen is drawn twice, over black and over white, and the
/// worse ratio counts.
/// </summary>
internal static class CanvasReadability
{
    public sealed record Reading(string text, string font, double ratio, Color textColor, Color background, Vector2 at);

    /// <summary>
    /// Every text drawn now, with its lowest contrast over the backdrops: black and white unless the screen's own
    /// backdrop colours are given (a still scene behind a splash).
    /// </summary>
    public static List<Reading> Read(Engine engine, params Color[] backdrops)
    {
        var list = new UIDrawList();
        engine.UI.BuildDrawList(list);
        var under = backdrops.Length > 0 ? backdrops.Select(c => new Vector3(c.r, c.g, c.b)) : [Vector3.Zero, Vector3.One];
        return under.Select(b => Measure(engine, list, b))
            .Aggregate((worst, next) => worst.Zip(next, (a, b) => a.ratio <= b.ratio ? a : b).ToList());
    }

    /// <summary>WCAG 2 contrast ratio of two opaque colours.</summary>
    public static double Ratio(Vector3 a, Vector3 b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static double Luminance(Vector3 c)
    {
        static double Lin(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.X) + 0.7152 * Lin(c.Y) + 0.0722 * Lin(c.Z);
    }

    private static List<Reading> Measure(Engine engine, UIDrawList list, Vector3 backdrop)
    {
        int w = engine.Screen.width, h = engine.Screen.height;
        var pixels = new Vector3[w * h];
        Array.Fill(pixels, backdrop);
        var readings = new List<Reading>();
        var shaper = engine.UI.textShaper;
        foreach (var command in list.commands)
        {
            if (command.text is { } run)
            {
                readings.Add(Read(run, shaper, pixels, w, h));
                continue;
            }
            for (int i = 0; i < command.vertexCount; i += 3)
            {
                Triangle(pixels, w, h, command.texture, list.vertices[command.firstVertex + i], list.vertices[command.firstVertex + i + 1], list.vertices[command.firstVertex + i + 2]);
            }
        }
        return readings;
    }

    /// <summary>The text against the pixels of its line box, inset a little, at the worst of a grid of points.</summary>
    private static Reading Read(UITextRun run, ITextShaper shaper, Vector3[] pixels, int w, int h)
    {
        var line = TextLayout.Build(shaper, run.text, run.font, float.MaxValue, wrap: false).lines;
        float width = (line.Count > 0 ? line.Max(l => l.width) : 0) * run.pixelSize;
        float size = run.pixelSize;
        var c = run.color;
        var worst = (ratio: double.MaxValue, bg: Vector3.Zero, at: Vector2.Zero);
        for (int gy = 0; gy < 3; gy++)
        {
            for (int gx = 0; gx < 9; gx++)
            {
                float x = run.topLeft.X + width * (0.1f + 0.8f * gx / 8);
                float y = run.topLeft.Y - size * (0.3f + 0.2f * gy);
                int px = Math.Clamp((int)x, 0, w - 1), py = Math.Clamp((int)y, 0, h - 1);
                var bg = pixels[py * w + px];
                var fg = Vector3.Lerp(bg, new Vector3(c.r, c.g, c.b), c.a);
                double ratio = Ratio(fg, bg);
                if (ratio < worst.ratio)
                {
                    worst = (ratio, bg, new Vector2(px, py));
                }
            }
        }
        return new Reading(run.text, run.font, worst.ratio, c, new Color(worst.bg.X, worst.bg.Y, worst.bg.Z), worst.at);
    }

    /// <summary>Fills a triangle (screen pixels, origin lower left) with its texture times its vertex colours, blended over.</summary>
    private static void Triangle(Vector3[] pixels, int w, int h, Texture2D? texture, UIVertex a, UIVertex b, UIVertex c)
    {
        var p0 = a.position;
        var p1 = b.position;
        var p2 = c.position;
        float area = Edge(p0, p1, p2);
        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.X, MathF.Min(p1.X, p2.X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(p0.X, MathF.Max(p1.X, p2.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y))));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y))));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float l0 = Edge(p1, p2, p) / area, l1 = Edge(p2, p0, p) / area, l2 = Edge(p0, p1, p) / area;
                if (l0 < 0 || l1 < 0 || l2 < 0)
                {
                    continue;
                }
                var uv = a.uv * l0 + b.uv * l1 + c.uv * l2;
                var colour = Colour(a.color) * l0 + Colour(b.color) * l1 + Colour(c.color) * l2;
                if (texture is not null)
                {
                    var t = texture.GetPixel((int)(uv.X * texture.width), (int)(uv.Y * texture.height));
                    colour *= Colour(t);
                }
                ref var dst = ref pixels[y * w + x];
                dst = Vector3.Lerp(dst, new Vector3(colour.X, colour.Y, colour.Z), Math.Clamp(colour.W, 0, 1));
            }
        }
    }

    private static Vector4 Colour(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
