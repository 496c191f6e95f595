/*
 * Builds one filled vector outline per city name, in unit coordinates that the caller scales and
 * moves into its own pixel box. Of picks the parts of a city, the helpers each return a new path
 * for one part, and Union or Cut merges them into a single path. Merging matters because the
 * result is filled in one go with one colour, so only the outer silhouette and the cut holes can
 * be seen. Nothing is shared between calls, so a caller may change the path it receives.
 */
using SkiaSharp;

namespace DipDye.AssetForge;

/// <summary>Bold landmark silhouettes in a unit box (x 0..1, y 0..1 down, standing on y = 1).</summary>
internal static class Landmarks
{
    /// <summary>
    /// An unknown name gives the plain block of the last arm instead of an exception, so a misspelt
    /// city shows up only in the picture. Names match exactly, including case.
    /// </summary>
    public static SKPath Of(string city) => city switch
    {
        "Paris" => Union(Poly(0.14f, 1, 0.33f, 0.6f, 0.43f, 0.33f, 0.48f, 0.06f, 0.5f, 0, 0.52f, 0.06f, 0.57f, 0.33f, 0.67f, 0.6f, 0.86f, 1, 0.64f, 1, 0.5f, 0.8f, 0.36f, 1),
            Rect(0.27f, 0.58f, 0.73f, 0.65f), Rect(0.38f, 0.31f, 0.62f, 0.36f)),
        "Rome" => Cut(Union(Rect(0.04f, 0.42f, 0.96f, 1), Rect(0.1f, 0.34f, 0.9f, 0.42f)), Arches(0.12f, 0.88f, 0.52f, 0.7f, 5), Arches(0.12f, 0.88f, 0.78f, 1.0f, 5)),
        "Tokyo" => Union(Rect(0.22f, 0.28f, 0.32f, 1), Rect(0.68f, 0.28f, 0.78f, 1), Poly(0.02f, 0.08f, 0.5f, 0.16f, 0.98f, 0.08f, 0.92f, 0.24f, 0.08f, 0.24f), Rect(0.14f, 0.36f, 0.86f, 0.44f)),
        "London" => Cut(Union(Rect(0.38f, 0.3f, 0.62f, 1), Rect(0.33f, 0.2f, 0.67f, 0.44f), Poly(0.35f, 0.2f, 0.5f, 0, 0.65f, 0.2f)), Circle(0.5f, 0.32f, 0.08f)),
        "NewYork" => Union(Rect(0.28f, 0.46f, 0.72f, 1), Rect(0.35f, 0.3f, 0.65f, 0.46f), Rect(0.41f, 0.17f, 0.59f, 0.3f), Rect(0.46f, 0.07f, 0.54f, 0.17f), Rect(0.485f, 0, 0.515f, 0.07f)),
        "Istanbul" => Union(Circle(0.5f, 0.58f, 0.26f), Rect(0.2f, 0.58f, 0.8f, 1), Rect(0.05f, 0.16f, 0.12f, 1), Rect(0.88f, 0.16f, 0.95f, 1),
            Poly(0.05f, 0.16f, 0.085f, 0.02f, 0.12f, 0.16f), Poly(0.88f, 0.16f, 0.915f, 0.02f, 0.95f, 0.16f), Rect(0.485f, 0.24f, 0.515f, 0.34f)),
        "Cairo" => Union(Poly(0, 1, 0.36f, 0.3f, 0.72f, 1), Poly(0.46f, 1, 0.74f, 0.52f, 1, 1)),
        "Rio" => Union(Hill(), Rect(0.465f, 0.18f, 0.535f, 0.6f), Rect(0.28f, 0.25f, 0.72f, 0.31f), Circle(0.5f, 0.13f, 0.05f)),
        "Sydney" => Union(Rect(0.04f, 0.84f, 0.96f, 1), Sail(0.08f, 0.46f, 0.3f), Sail(0.34f, 0.72f, 0.16f), Sail(0.6f, 0.92f, 0.42f)),
        "Moscow" => Union(Rect(0.16f, 0.5f, 0.34f, 1), Rect(0.41f, 0.36f, 0.59f, 1), Rect(0.66f, 0.5f, 0.84f, 1), Onion(0.25f, 0.5f, 0.13f), Onion(0.5f, 0.36f, 0.16f), Onion(0.75f, 0.5f, 0.13f)),
        "Beijing" => Union(Roof(0.5f, 0.9f, 0.5f), Rect(0.2f, 0.66f, 0.8f, 1), Roof(0.5f, 0.6f, 0.38f), Rect(0.3f, 0.42f, 0.7f, 0.62f), Roof(0.5f, 0.36f, 0.26f), Rect(0.48f, 0.05f, 0.52f, 0.2f)),
        "Barcelona" => Union(Rect(0.12f, 0.62f, 0.88f, 1), Spire(0.2f, 0.18f), Spire(0.4f, 0.02f), Spire(0.6f, 0.02f), Spire(0.8f, 0.18f)),
        _ => Rect(0.3f, 0.3f, 0.7f, 1),
    };

    /// <summary>
    /// Takes x, y pairs in order around the outline. At least one pair is needed, and an odd count
    /// throws on the last, incomplete pair.
    /// </summary>
    private static SKPath Poly(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2)
        {
            p.LineTo(xy[i], xy[i + 1]);
        }
        p.Close();
        return p;
    }

    private static SKPath Rect(float l, float t, float r, float b)
    {
        var p = new SKPath();
        p.AddRect(new SKRect(l, t, r, b));
        return p;
    }

    private static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    private static SKPath Arches(float l, float r, float top, float bottom, int n)
    {
        var p = new SKPath();
        float step = (r - l) / n;
        for (int i = 0; i < n; i++)
        {
            // The opening takes the middle 60% of its step, leaving 20% as pillar on either side.
            // Rome has step = 0.76 / 5 = 0.152, so its first arch runs from x = 0.1504 to 0.2416.
            float x0 = l + i * step + step * 0.2f;
            float x1 = x0 + step * 0.6f;
            float mid = (x0 + x1) / 2;
            p.MoveTo(x0, bottom);
            // The curve starts half the opening's width below top, so bottom - top must exceed
            // that half width for the arch to have straight sides.
            p.LineTo(x0, top + (x1 - x0) / 2);
            p.QuadTo(x0, top, mid, top);
            p.QuadTo(x1, top, x1, top + (x1 - x0) / 2);
            p.LineTo(x1, bottom);
            p.Close();
        }
        return p;
    }

    /// <summary>
    /// The crest lies at (0.5, 0.56). Rio's upright runs down to y = 0.6, past the crest, so no gap
    /// opens between the two.
    /// </summary>
    private static SKPath Hill()
    {
        var p = new SKPath();
        p.MoveTo(0, 1);
        p.CubicTo(0.2f, 0.8f, 0.35f, 0.55f, 0.5f, 0.56f);
        p.CubicTo(0.65f, 0.55f, 0.8f, 0.8f, 1, 1);
        p.Close();
        return p;
    }

    /// <summary>
    /// The foot at y = 0.86 is fixed to suit Sydney's base, whose top is y = 0.84; the overlap of
    /// 0.02 joins them.
    /// </summary>
    private static SKPath Sail(float l, float r, float top)
    {
        var p = new SKPath();
        p.MoveTo(l, 0.86f);
        p.QuadTo(l + (r - l) * 0.2f, top, r, top);
        p.QuadTo(r - (r - l) * 0.15f, 0.5f, r - (r - l) * 0.1f, 0.86f);
        p.Close();
        return p;
    }

    /// <summary>
    /// The outline bulges beyond its foot and ends in a point 2.2 r above baseY. For Moscow's
    /// middle dome that is 0.36 - 2.2 * 0.16 = 0.008, just inside the box, so a larger r needs a
    /// lower baseY.
    /// </summary>
    private static SKPath Onion(float x, float baseY, float r)
    {
        var p = new SKPath();
        p.MoveTo(x - r * 0.9f, baseY);
        p.CubicTo(x - r * 1.5f, baseY - r * 1.1f, x - r * 0.2f, baseY - r * 1.4f, x, baseY - r * 2.2f);
        p.CubicTo(x + r * 0.2f, baseY - r * 1.4f, x + r * 1.5f, baseY - r * 1.1f, x + r * 0.9f, baseY);
        p.Close();
        return p;
    }

    /// <summary>
    /// The whole roof lies above y: ridge at y - 0.2, eave tips at y - 0.1, underside at y - 0.04.
    /// The control points at y - 0.08 sit lower than the tips, which makes the eaves turn up.
    /// </summary>
    private static SKPath Roof(float x, float y, float halfWidth)
    {
        var p = new SKPath();
        p.MoveTo(x - halfWidth, y - 0.1f);
        p.QuadTo(x - halfWidth * 0.6f, y - 0.08f, x - halfWidth * 0.4f, y - 0.2f);
        p.LineTo(x + halfWidth * 0.4f, y - 0.2f);
        p.QuadTo(x + halfWidth * 0.6f, y - 0.08f, x + halfWidth, y - 0.1f);
        p.LineTo(x + halfWidth * 0.8f, y - 0.04f);
        p.LineTo(x - halfWidth * 0.8f, y - 0.04f);
        p.Close();
        return p;
    }

    /// <summary>
    /// The foot is fixed at y = 0.64, slightly inside Barcelona's block that starts at 0.62; only
    /// the height varies, through top.
    /// </summary>
    private static SKPath Spire(float x, float top)
    {
        var p = new SKPath();
        p.MoveTo(x - 0.07f, 0.64f);
        p.LineTo(x - 0.05f, top + 0.12f);
        p.QuadTo(x, top - 0.02f, x + 0.05f, top + 0.12f);
        p.LineTo(x + 0.07f, 0.64f);
        p.Close();
        p.AddCircle(x, top, 0.03f);
        return p;
    }

    private static SKPath Union(params SKPath[] paths) => Shapes.Union(paths);

    private static SKPath Cut(SKPath shape, params SKPath[] holes)
    {
        foreach (var h in holes)
        {
            // Op gives null when the path operation fails; the shape then stays as it was, without
            // that hole.
            shape = shape.Op(h, SKPathOp.Difference) ?? shape;
        }
        return shape;
    }
}
