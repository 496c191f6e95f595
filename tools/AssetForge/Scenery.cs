/*
 * Paints the pictures that belong to a city: wall and cloth patterns, a window-like view, a flag
 * and two market cards. Each method passes a callback to Pictures.Draw and takes its colours from
 * the CityDesign through Palette, so a change to a city's paints carries through to its pictures.
 * View, Flag and MarketCard also call DrawMark, which fits the city's landmark into a pixel box.
 * Inside a callback the order of drawing is the stacking order, and the caller owns the bitmap
 * returned.
 */
using DipDye.Game;
using SkiaSharp;

namespace DipDye.AssetForge;

/// <summary>The room, flag, market and buyer pictures of the cities.</summary>
internal static class Scenery
{
    public static SKBitmap Wall(CityDesign c, int variant) => Pictures.Draw(512, 512, canvas =>
    {
        canvas.Clear(Palette.Light(c.Color, 0.78f));
        using var ink = Pictures.Fill(Palette.Light(c.Color, 0.55f));
        if (variant % 2 == 0)
        {
            for (int y = 0; y < 4; y++)
            {
                for (int x = 0; x < 4; x++)
                {
                    // Odd rows shift by half the spacing of 128. Four rows and four columns fill
                    // 512 exactly and no dot crosses an edge, so the pattern repeats without a
                    // seam.
                    canvas.DrawCircle(x * 128 + (y % 2) * 64 + 32, y * 128 + 64, 18, ink);
                }
            }
        }
        else
        {
            // Each stripe moves 512 to the right on its way down, so the count starts at -4: that
            // stripe begins at x = -512 and reaches x = 0 at the bottom, filling the lower left
            // corner.
            for (int i = -4; i < 8; i++)
            {
                using var path = new SKPath();
                path.MoveTo(i * 128, 0);
                path.LineTo(i * 128 + 48, 0);
                path.LineTo(i * 128 + 48 + 512, 512);
                path.LineTo(i * 128 + 512, 512);
                path.Close();
                canvas.DrawPath(path, ink);
            }
        }
    });

    public static SKBitmap Cloth(CityDesign c, int index) => Pictures.Draw(512, 512, canvas =>
    {
        canvas.Clear(SKColors.White.WithAlpha(255));
        var tone = index == 0 ? c.Color : c.Mark;
        // The bands are translucent so that crossings come out stronger, as in checked cloth: one
        // layer covers 110 / 255, about 43%, and two cover about 68%.
        using var band = Pictures.Fill(Palette.Paint(tone).WithAlpha(110));
        for (int i = 0; i < 8; i++)
        {
            canvas.DrawRect(i * 64, 0, 32, 512, band);
            canvas.DrawRect(0, i * 64, 512, 32, band);
        }
    });

    public static SKBitmap View(CityDesign c) => Pictures.Draw(512, 512, canvas =>
    {
        using var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 512), [Palette.Light(c.Sky, 0.2f), Palette.Light(c.Sky, 0.7f)], SKShaderTileMode.Clamp) };
        canvas.DrawRect(0, 0, 512, 512, sky);
        using var sun = Pictures.Fill(Palette.Light(BucketColor.Yellow, 0.2f));
        canvas.DrawCircle(400, 110, 46, sun);
        using var hill = Pictures.Fill(Palette.Light(c.Ground, 0.25f));
        canvas.DrawOval(new SKRect(-120, 380, 640, 680), hill);
        // The box ends at y = 470, below the hill's crest at 380, so the landmark stands on the
        // slope and not in the sky.
        DrawMark(canvas, c, new SKRect(136, 120, 376, 470), Palette.Deep(c.Mark, 0.1f));
    });

    public static SKBitmap Flag(CityDesign c) => Pictures.Draw(256, 160, canvas =>
    {
        using var pole = Pictures.Fill(Palette.Ink);
        canvas.DrawRoundRect(new SKRect(8, 4, 20, 156), 6, 6, pole);
        using var cloth = new SKPath();
        cloth.MoveTo(20, 12);
        cloth.CubicTo(90, -6, 160, 30, 248, 12);
        cloth.LineTo(248, 124);
        // The lower edge repeats the upper one 112 pixels further down, drawn from right to left,
        // so the cloth keeps its height along the wave.
        cloth.CubicTo(160, 142, 90, 106, 20, 124);
        cloth.Close();
        using var fill = Pictures.Fill(Palette.Paint(c.Color));
        canvas.DrawPath(cloth, fill);
        using var rim = Pictures.Stroke(Palette.Deep(c.Color, 0.35f), 5);
        canvas.DrawPath(cloth, rim);
        DrawMark(canvas, c, new SKRect(94, 26, 174, 110), SKColors.White);
    });

    public static SKBitmap MarketCard(CityDesign c, bool second) => Pictures.Draw(256, 256, canvas =>
    {
        // The inset of 6 leaves room for the rim: its stroke of 8 reaches 4 pixels outside the
        // rectangle, still 2 short of the bitmap's edge.
        var rect = new SKRect(6, 6, 250, 250);
        var top = second ? Palette.Deep(BucketColor.Purple, 0.35f) : Palette.Light(c.Sky, 0.15f);
        var bottom = second ? Palette.Deep(BucketColor.Blue, 0.2f) : Palette.Light(c.Sky, 0.65f);
        using var sky = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 6), new SKPoint(0, 250), [top, bottom], SKShaderTileMode.Clamp) };
        canvas.DrawRoundRect(rect, 32, 32, sky);
        if (second)
        {
            using var star = Pictures.Fill(Palette.Light(BucketColor.Yellow, 0.4f));
            foreach (var (x, y) in new[] { (40f, 40f), (200f, 56f), (70f, 96f), (218f, 120f), (150f, 30f) })
            {
                canvas.DrawCircle(x, y, 4, star);
            }
            using var moon = Pictures.Fill(Palette.Light(BucketColor.Yellow, 0.2f));
            canvas.DrawCircle(196, 70, 22, moon);
        }
        // The ground oval is wider than the card, so it is clipped to the rounded corners. Restore
        // lifts the clip before the mark and rim; under it, the outer half of the rim would be
        // lost.
        canvas.Save();
        using var clip = new SKPath();
        clip.AddRoundRect(rect, 32, 32);
        canvas.ClipPath(clip, antialias: true);
        using var ground = Pictures.Fill(second ? Palette.Deep(c.Ground, 0.3f) : Palette.Paint(c.Ground));
        canvas.DrawOval(new SKRect(-60, 200, 316, 360), ground);
        canvas.Restore();
        DrawMark(canvas, c, new SKRect(58, 40, 198, 224), second ? Palette.Light(c.Mark, 0.2f) : Palette.Deep(c.Mark, 0.05f));
        using var rim = Pictures.Stroke(Palette.Deep(c.Color, 0.2f), 8);
        canvas.DrawRoundRect(rect, 32, 32, rim);
    });

    /// <summary>A buyer's face: skin, hair, eyes and a smile.</summary>
    private static void DrawMark(SKCanvas canvas, CityDesign c, SKRect box, SKColor color)
    {
        using var path = new SKPath(Landmarks.Of(c.Asset));
        // Scale must come before translation, or the offset would be scaled too. In the flag's box
        // (94, 26, 174, 110), the point (0.5, 1) becomes (40, 84) and then (134, 110). Width and
        // height scale separately, so a box that is not square stretches the landmark.
        path.Transform(SKMatrix.CreateScale(box.Width, box.Height).PostConcat(SKMatrix.CreateTranslation(box.Left, box.Top)));
        using var fill = Pictures.Fill(color);
        canvas.DrawPath(path, fill);
    }
}
