using System.Numerics;
using DipDye.Platform;

namespace DipDye;

/// <summary>Small drawn sprites for the market, offer, rating and tutorial screens: stars, a pointing hand, the spotlight hole.</summary>
public static class SpriteArt
{
    /// <summary>A five-pointed star, white, to be tinted.</summary>
    public static Sprite Star(int size = 160)
    {
        var points = StarPoints(1);
        return Draw(size, size, "star", (x, y) => new Color(1, 1, 1, Coverage(points, x, y, size)));
    }

    /// <summary>The outline of <see cref="Star"/>: a band along its edge, white, to be tinted.</summary>
    public static Sprite StarRim(int size = 160)
    {
        var outer = StarPoints(1);
        var inner = StarPoints(0.8f);
        return Draw(size, size, "star rim", (x, y) => new Color(1, 1, 1, Math.Max(0, Coverage(outer, x, y, size) - Coverage(inner, x, y, size))));
    }

    private static Vector2[] StarPoints(float scale)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = (i % 2 == 0 ? 0.48f : 0.2f) * scale;
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            points[i] = new Vector2(0.5f + r * MathF.Cos(a), 0.48f + r * MathF.Sin(a));
        }
        return points;
    }

    /// <summary>The share of a texel inside the polygon, four by four samples for a smooth edge.</summary>
    private static float Coverage(Vector2[] points, float x, float y, int size)
    {
        int inside = 0;
        float step = 1f / size / 4;
        for (int j = 0; j < 4; j++)
        {
            for (int i = 0; i < 4; i++)
            {
                inside += Contains(points, new Vector2(x + (i - 1.5f) * step, y + (j - 1.5f) * step)) ? 1 : 0;
            }
        }
        return inside / 16f;
    }

    /// <summary>A white glove pointing up, with a cocoa outline.</summary>
    public static Sprite Hand(int size = 220) => Draw(size, size, "hand", (x, y) =>
    {
        var p = new Vector2(x, y);
        float finger = RoundBox(p - new Vector2(0.43f, 0.68f), new Vector2(0.075f, 0.22f), 0.075f);
        float palm = RoundBox(p - new Vector2(0.52f, 0.33f), new Vector2(0.2f, 0.2f), 0.1f);
        float knuckles = RoundBox(p - new Vector2(0.6f, 0.5f), new Vector2(0.13f, 0.08f), 0.07f);
        float thumb = RoundBox(Rotate(p - new Vector2(0.28f, 0.38f), 0.6f), new Vector2(0.06f, 0.13f), 0.06f);
        float d = MathF.Min(MathF.Min(finger, palm), MathF.Min(knuckles, thumb));
        float inside = Cover(-d, size);
        float outline = Cover(-(d - 0.035f), size);
        var white = new Color(1, 1, 1, 1);
        var edge = Color.FromHex(0x7A4E3E);
        return outline <= 0 ? new Color(0, 0, 0, 0) : Color.Lerp(edge, white, inside).WithAlpha(outline);
    });

    /// <summary>An arrow going round three quarters of a circle, white, to be tinted: start over.</summary>
    public static Sprite Restart(int size = 128) => Draw(size, size, "restart", (x, y) =>
    {
        var p = new Vector2(x - 0.5f, y - 0.5f);
        float r = p.Length();
        float a = MathF.Atan2(p.Y, p.X);
        // The band leaves a gap at the upper right, where the arrow's head points into it.
        bool onArc = a < 0.2f || a > 1.35f;
        float band = onArc ? 0.06f - MathF.Abs(r - 0.3f) : -1;
        var tip = new Vector2(0.3f * MathF.Cos(0.2f), 0.3f * MathF.Sin(0.2f));
        Vector2[] head = [tip + new Vector2(-0.15f, 0.03f), tip + new Vector2(0.15f, 0.03f), tip + new Vector2(0.02f, 0.2f)];
        float inside = MathF.Max(Cover(band, size), Contains(head, p) ? 1 : 0);
        return new Color(1, 1, 1, inside);
    });

    /// <summary>A square that is opaque white except for a soft round hole in the middle: the spotlight.</summary>
    public static Sprite Hole(int size = 256) => Draw(size, size, "hole", (x, y) =>
    {
        float r = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.5f));
        float a = Math.Clamp((r - 0.40f) / 0.1f, 0, 1);
        return new Color(1, 1, 1, a);
    });

    /// <summary>A thin white ring.</summary>
    public static Sprite Ring(int size = 256) => Draw(size, size, "ring", (x, y) =>
    {
        float r = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.5f));
        return new Color(1, 1, 1, Cover(0.025f - MathF.Abs(r - 0.45f), size));
    });

    /// <summary>A distinct sprite over the shared rounded shape, so that faces can be told apart by sprite.</summary>
    public static Sprite Face(string name, int radius)
    {
        var shape = UISprites.RoundedRect(radius);
        return new Sprite(shape.texture, shape.rect, shape.pivot, shape.border) { name = name };
    }

    /// <summary>Draws the pictures every level's tutorial and the rating screen use, ahead of the first level.</summary>
    public static void Prepare()
    {
        Hand();
        Hole();
        Ring();
        Star();
    }

    // Each picture is drawn once and shared: the tutorial and rating screens are built again every level,
    // and drawing is thousands of shading calls a sprite. Nothing writes to a drawn picture afterwards.
    private static readonly Dictionary<(string name, int w, int h), Texture2D> Drawn = [];

    private static Sprite Draw(int w, int h, string name, Func<float, float, Color> shade)
    {
        lock (Drawn)
        {
            if (!Drawn.TryGetValue((name, w, h), out var texture))
            {
                texture = Paint(w, h, name, shade);
                Drawn[(name, w, h)] = texture;
            }
            return new Sprite(texture) { name = name };
        }
    }

    private static Texture2D Paint(int w, int h, string name, Func<float, float, Color> shade)
    {
        var tex = new Texture2D(w, h) { name = name, wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var c = shade((x + 0.5f) / w, (y + 0.5f) / h);
                tex.SetPixel(x, y, new Color32((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)(Math.Clamp(c.a, 0, 1) * 255)));
            }
        }
        tex.Apply();
        return tex;
    }

    private static float Cover(float signedInside, int size) => Math.Clamp(signedInside * size + 0.5f, 0, 1);

    private static float RoundBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    private static Vector2 Rotate(Vector2 p, float a) => new(p.X * MathF.Cos(a) - p.Y * MathF.Sin(a), p.X * MathF.Sin(a) + p.Y * MathF.Cos(a));

    private static bool Contains(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }
}
