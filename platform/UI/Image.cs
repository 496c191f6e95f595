using System.Numerics;

namespace DipDye.Platform;

public enum ImageType
{
    Simple = 0,
    Sliced = 1,
    Filled = 2,
}

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial360 = 2,
}

/// <summary>A sprite (or a plain colour) in a rect: stretched, nine-sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite { get; set; }

    public ImageType type { get; set; } = ImageType.Simple;

    /// <summary>
    /// Read only when the type is Filled.
    /// </summary>
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0..1 of the image shown when filled.</summary>
    public float fillAmount { get; set; } = 1f;

    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin { get; set; }

    /// <summary>
    /// Affects the radial fill alone; linear fills take their direction from fillOrigin.
    /// </summary>
    public bool fillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's proportions inside the rect (simple images).</summary>
    public bool preserveAspect { get; set; }

    /// <summary>
    /// The picture points along the reading direction (an arrow back to the start): laid out from the right, it is
    /// drawn turned over left for right. Pictures without a direction (a coin, a play mark) keep their face.
    /// </summary>
    public bool turnsWithReadingDirection { get; set; }

    /// <summary>Canvas units per sprite texel for the nine-slice border.</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    protected internal override void Populate(UIDrawList list, in UIFrame frame, Color finalColor)
    {
        Color32 c = finalColor;
        var tex = sprite?.texture;
        var r = frame.rect;
        var uv = SpriteUv();
        if (turnsWithReadingDirection && frame.mirrored)
        {
            uv = new UIRect(new Vector2(uv.max.X, uv.min.Y), new Vector2(-uv.size.X, uv.size.Y));
        }
        switch (type)
        {
            case ImageType.Sliced when sprite is not null && sprite.border != Vector4.Zero:
                Sliced(list, frame, c, uv);
                break;
            case ImageType.Filled:
                if (fillMethod == FillMethod.Radial360)
                {
                    Radial(list, frame, c, uv);
                }
                else
                {
                    Linear(list, frame, c, uv);
                }
                break;
            default:
                if (preserveAspect && sprite is not null && sprite.rect.height > 0 && r.width > 0 && r.height > 0)
                {
                    float aspect = (float)sprite.rect.width / sprite.rect.height;
                    var size = r.width / r.height > aspect ? new Vector2(r.height * aspect, r.height) : new Vector2(r.width, r.width / aspect);
                    r = new UIRect(r.center - size / 2, size);
                }
                QuadRect(list, frame, tex, r, uv, c);
                break;
        }
    }

    /// <summary>
    /// Divides the sprite's texel rect by its texture's size, so a sprite that is one region of a
    /// larger texture samples only that region.
    /// </summary>
    private UIRect SpriteUv()
    {
        if (sprite is null)
        {
            return new UIRect(Vector2.Zero, Vector2.One);
        }
        var t = sprite.texture;
        var sr = sprite.rect;
        return new UIRect(new Vector2((float)sr.x / t.width, (float)sr.y / t.height), new Vector2((float)sr.width / t.width, (float)sr.height / t.height));
    }

    private static void QuadRect(UIDrawList list, in UIFrame f, Texture2D? tex, UIRect r, UIRect uv, Color32 c) =>
        list.Quad(tex,
            V(f, r.min, uv.min, c),
            V(f, new Vector2(r.min.X, r.max.Y), new Vector2(uv.min.X, uv.max.Y), c),
            V(f, r.max, uv.max, c),
            V(f, new Vector2(r.max.X, r.min.Y), new Vector2(uv.max.X, uv.min.Y), c));

    private void Linear(UIDrawList list, in UIFrame f, Color32 c, UIRect uv)
    {
        float amount = Math.Clamp(fillAmount, 0f, 1f);
        if (amount <= 0)
        {
            return;
        }
        var r = f.rect;
        var rMin = r.min;
        var rSize = r.size;
        var uMin = uv.min;
        var uSize = uv.size;
        int axis = fillMethod == FillMethod.Horizontal ? 0 : 1;
        // A bar filled from the left fills from the start side: from the right when laid out from the right.
        bool fromEnd = (fillOrigin == 1) != (axis == 0 && f.mirrored);
        float a0 = fromEnd ? 1 - amount : 0, a1 = fromEnd ? 1 : amount;
        if (axis == 0)
        {
            rMin.X += rSize.X * a0; uMin.X += uSize.X * a0;
            rSize.X *= a1 - a0; uSize.X *= a1 - a0;
        }
        else
        {
            rMin.Y += rSize.Y * a0; uMin.Y += uSize.Y * a0;
            rSize.Y *= a1 - a0; uSize.Y *= a1 - a0;
        }
        QuadRect(list, f, sprite?.texture, new UIRect(rMin, rSize), new UIRect(uMin, uSize), c);
    }

    private void Radial(UIDrawList list, in UIFrame f, Color32 c, UIRect uv)
    {
        float amount = Math.Clamp(fillAmount, 0f, 1f);
        // Leaving here also keeps the sweep from being zero, which the corner fractions below
        // divide by.
        if (amount <= 0)
        {
            return;
        }
        var r = f.rect;
        var centre = r.center;
        // Start angle for each origin, measured counter-clockwise from +x.
        float start = (fillOrigin & 3) switch { 0 => -MathF.PI / 2, 1 => 0, 2 => MathF.PI / 2, _ => MathF.PI };
        float sweep = amount * MathF.Tau * (fillClockwise ? -1 : 1);
        // Drawn every frame, so the fan's points live on the stack: the start, the corners the sweep passes
        // (so the fan follows the rect exactly), in sweep order, and the end.
        Span<Vector2> points = stackalloc Vector2[6];
        Span<float> along = stackalloc float[4];
        int count = 0, passed = 0;
        points[count++] = Edge(r, start);
        ReadOnlySpan<Vector2> corners = [r.max, new Vector2(r.min.X, r.max.Y), r.min, new Vector2(r.max.X, r.min.Y)];
        foreach (var corner in corners)
        {
            var d = corner - centre;
            // Dividing by width and height measures the angle in a unit square, as Edge does, so
            // corners fall on the diagonals whatever the rect's proportions.
            float ang = MathF.Atan2(d.Y / MathF.Max(r.height, 1e-6f), d.X / MathF.Max(r.width, 1e-6f));
            // The fraction of the sweep at which this corner is passed. Half a clockwise fill from
            // the top passes the top-right at 45/180 = 0.25 and the bottom-right at 0.75; the left
            // corners come out above 1 and are skipped.
            float t = Normalise((ang - start) * MathF.Sign(sweep)) / MathF.Abs(sweep);
            if (t > 0 && t < 1)
            {
                // Insertion sort by that fraction; points are offset by one because slot 0 holds
                // the start.
                int j = passed++;
                for (; j > 0 && along[j - 1] > t; j--)
                {
                    along[j] = along[j - 1];
                    points[1 + j] = points[j];
                }
                along[j] = t;
                points[1 + j] = corner;
            }
        }
        count += passed;
        points[count++] = Edge(r, start + sweep);
        Vector2 Uv(Vector2 p) => uv.min + (p - r.min) / new Vector2(MathF.Max(r.width, 1e-6f), MathF.Max(r.height, 1e-6f)) * uv.size;
        var cv = V(f, centre, Uv(centre), c);
        var tex = sprite?.texture;
        for (int i = 0; i + 1 < count; i++)
        {
            list.Triangle(tex, cv, V(f, points[i], Uv(points[i]), c), V(f, points[i + 1], Uv(points[i + 1]), c));
        }
    }

    private static float Normalise(float a)
    {
        // The remainder keeps the sign of its input, so a negative angle needs a full turn added:
        // -90° becomes 270°.
        a %= MathF.Tau;
        return a < 0 ? a + MathF.Tau : a;
    }

    /// <summary>Where the ray from the centre at <paramref name="angle"/> (in the rect's unit square) leaves the rect.</summary>
    private static Vector2 Edge(UIRect r, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // Scales the direction until its larger component is ±1, which puts it on the unit
        // square's side; a sine and cosine are never both zero, so the division holds.
        float k = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return r.center + d * k * (r.size / 2);
    }

    private void Sliced(UIDrawList list, in UIFrame f, Color32 c, UIRect uv)
    {
        var s = sprite!;
        var r = f.rect;
        var b = s.border * pixelsPerUnitMultiplier;
        // Borders shrink together when the rect is smaller than the sprite's corners.
        float kx = MathF.Min(1, r.width / MathF.Max(b.X + b.Z, 1e-6f));
        // Each axis shrinks on its own: borders of 20 and 20 in a side of 30 scale by 0.75 to 15
        // each, leaving no middle strip.
        float ky = MathF.Min(1, r.height / MathF.Max(b.Y + b.W, 1e-6f));
        ReadOnlySpan<float> xs = [r.min.X, r.min.X + b.X * kx, r.max.X - b.Z * kx, r.max.X];
        ReadOnlySpan<float> ys = [r.min.Y, r.min.Y + b.Y * ky, r.max.Y - b.W * ky, r.max.Y];
        float tw = s.texture.width, th = s.texture.height;
        // Uses the sprite's own border, not the scaled one, so shrunken or enlarged corners still
        // show their whole artwork.
        ReadOnlySpan<float> us = [uv.min.X, uv.min.X + s.border.X / tw, uv.max.X - s.border.Z / tw, uv.max.X];
        ReadOnlySpan<float> vs = [uv.min.Y, uv.min.Y + s.border.Y / th, uv.max.Y - s.border.W / th, uv.max.Y];
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                // Strips with no extent, from a zero border or a rect filled by its borders, add
                // no quad.
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0)
                {
                    continue;
                }
                QuadRect(list, f, s.texture,
                    new UIRect(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1] - xs[x], ys[y + 1] - ys[y])),
                    new UIRect(new Vector2(us[x], vs[y]), new Vector2(us[x + 1] - us[x], vs[y + 1] - vs[y])), c);
            }
        }
    }
}
