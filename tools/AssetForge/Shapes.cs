using SkiaSharp;

namespace DipDye.AssetForge;

/// <summary>
/// Shapes in the egg's full UV picture (1024², y down: y = 0 is the top of the egg). Shapes placed at a
/// height are widened so they look round on the egg, and repeat across the u seam.
/// </summary>
internal static class Shapes
{
    public const float Size = 1024f;

    /// <summary>A unit shape (centred on 0, about ±1) placed at (x, y) with height <paramref name="s"/> pixels.</summary>
    public static SKPath Place(SKPath unit, float x, float y, float s, float rotateDegrees = 0f)
    {
        float sx = s * EggView.RoundScale(1f - y / Size);
        var path = new SKPath();
        foreach (float wrap in new[] { -Size, 0f, Size })
        {
            var m = SKMatrix.CreateRotationDegrees(rotateDegrees);
            m = m.PostConcat(SKMatrix.CreateScale(sx, s));
            m = m.PostConcat(SKMatrix.CreateTranslation(x + wrap, y));
            var copy = new SKPath(unit);
            copy.Transform(m);
            path.AddPath(copy);
        }
        return path;
    }

    /// <summary><paramref name="count"/> copies around the egg at height y, optionally shifted by half a step.</summary>
    public static SKPath Ring(SKPath unit, int count, float y, float s, bool offset = false, float rotate = 0f)
    {
        var path = new SKPath();
        for (int i = 0; i < count; i++)
        {
            float x = (i + (offset ? 1f : 0.5f)) * Size / count;
            path.AddPath(Place(unit, x, y, s, rotate));
        }
        return path;
    }

    public static SKPath Circle()
    {
        var p = new SKPath();
        p.AddCircle(0, 0, 1);
        return p;
    }

    public static SKPath Star(int points = 5, float inner = 0.45f)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? 1f : inner;
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            var pt = new SKPoint(r * MathF.Cos(a), r * MathF.Sin(a) + 0.08f);
            if (i == 0)
            {
                p.MoveTo(pt);
            }
            else
            {
                p.LineTo(pt);
            }
        }
        p.Close();
        return p;
    }

    public static SKPath Heart()
    {
        var p = new SKPath();
        p.MoveTo(0, 0.95f);
        p.CubicTo(-0.35f, 0.62f, -1.05f, 0.2f, -1.0f, -0.32f);
        p.CubicTo(-0.95f, -0.85f, -0.25f, -1.0f, 0, -0.52f);
        p.CubicTo(0.25f, -1.0f, 0.95f, -0.85f, 1.0f, -0.32f);
        p.CubicTo(1.05f, 0.2f, 0.35f, 0.62f, 0, 0.95f);
        p.Close();
        return p;
    }

    public static SKPath Flower(int petals = 5)
    {
        var p = new SKPath();
        for (int i = 0; i < petals; i++)
        {
            float a = i * 2 * MathF.PI / petals - MathF.PI / 2;
            p.AddOval(SKRect.Create(0.55f * MathF.Cos(a) - 0.45f, 0.55f * MathF.Sin(a) - 0.45f, 0.9f, 0.9f));
        }
        p.AddCircle(0, 0, 0.42f);
        return p.Simplify() ?? p;
    }

    public static SKPath Diamond()
    {
        var p = new SKPath();
        p.MoveTo(0, -1);
        p.LineTo(0.75f, 0);
        p.LineTo(0, 1);
        p.LineTo(-0.75f, 0);
        p.Close();
        return p;
    }

    /// <summary>A band around the egg between two heights.</summary>
    public static SKPath Band(float y0, float y1)
    {
        var p = new SKPath();
        p.AddRect(new SKRect(-4, y0, Size + 4, y1));
        return p;
    }

    /// <summary>The region from height <paramref name="baseY"/> to a zigzag edge around the egg.</summary>
    public static SKPath Zigzag(float baseY, float edgeY, float depth, int teeth)
    {
        var p = new SKPath();
        p.MoveTo(-4, baseY);
        p.LineTo(-4, edgeY);
        for (int i = 0; i <= teeth * 2; i++)
        {
            float x = i * Size / (teeth * 2);
            p.LineTo(x, i % 2 == 0 ? edgeY : edgeY + depth);
        }
        p.LineTo(Size + 4, edgeY);
        p.LineTo(Size + 4, baseY);
        p.Close();
        return p;
    }

    /// <summary>A band with wavy edges around the egg.</summary>
    public static SKPath WaveBand(float yc, float halfHeight, float amplitude, int waves)
    {
        var p = new SKPath();
        const int steps = 256;
        for (int i = 0; i <= steps; i++)
        {
            float x = i * Size / steps;
            float y = yc - halfHeight + amplitude * MathF.Sin(i * waves * 2 * MathF.PI / steps);
            if (i == 0)
            {
                p.MoveTo(x - 4, y);
            }
            else
            {
                p.LineTo(x, y);
            }
        }
        for (int i = steps; i >= 0; i--)
        {
            float x = i * Size / steps;
            float y = yc + halfHeight + amplitude * MathF.Sin(i * waves * 2 * MathF.PI / steps);
            p.LineTo(i == 0 ? x - 4 : x, y);
        }
        p.Close();
        return p;
    }

    /// <summary>Every other of 2n slices from pole to pole, like a beach ball.</summary>
    public static SKPath Segments(int count)
    {
        var p = new SKPath();
        for (int i = 0; i < count; i++)
        {
            float x = i * Size / count;
            p.AddRect(SKRect.Create(x, -4, Size / count / 2, Size + 8));
        }
        return p;
    }

    public static SKPath Union(params SKPath[] paths)
    {
        var result = new SKPath();
        foreach (var p in paths)
        {
            result = result.Op(p, SKPathOp.Union) ?? result;
        }
        return result;
    }
}
