/*
 * Turns a stencil definition into bitmaps in two steps. Picture paints the region flat, as one
 * half of the egg's UV picture; Button takes such a bitmap, wraps it round a rendered egg and sets
 * that on a tile. Alpha links the two, since Button shows bare egg where the picture is
 * transparent. Row 0 is the egg's tip for a top but its middle for a bottom.
 */
using System.Numerics;
using DipDye.Game;
using SkiaSharp;

namespace DipDye.AssetForge;

/// <summary>Draws a stencil's half picture (1024 x 512, covered where opaque) and its rack buttons.</summary>
internal static class StencilArt
{
    public const int Width = 1024;
    public const int HalfHeight = 512;
    public const int ButtonSize = 256;

    public static SKBitmap Picture(StencilDef def, bool model = false) => Pictures.Draw(Width, HalfHeight, canvas =>
    {
        // Regions use full-picture coordinates, where a bottom half spans y 512 to 1024, so moving
        // up by 512 puts y 700 on row 188. The clip is set after the move and therefore uses
        // full-picture coordinates too.
        canvas.Translate(0, def.Half == ModelType.Top ? 0 : -HalfHeight);
        canvas.ClipRect(new SKRect(0, def.Half == ModelType.Top ? 0 : HalfHeight, Width, def.Half == ModelType.Top ? HalfHeight : 2 * HalfHeight));
        using var region = def.Region();
        var face = model ? Palette.Light(BucketColor.Purple, 0.35f) : Palette.Plastic;
        var edge = model ? Palette.Deep(BucketColor.Purple, 0.2f) : Palette.PlasticEdge;
        if (def.Holes)
        {
            // The sheet has to be down before holes are erased from it, and the rim comes last so
            // that the erasing does not eat into it.
            canvas.Clear(face);
            using var clear = new SKPaint { BlendMode = SKBlendMode.Clear, IsAntialias = true };
            canvas.DrawPath(region, clear);
            using var rim = Pictures.Stroke(edge, 6);
            canvas.DrawPath(region, rim);
        }
        else
        {
            using var fill = Pictures.Fill(face);
            canvas.DrawPath(region, fill);
            using var rim = Pictures.Stroke(edge, 4);
            canvas.DrawPath(region, rim);
        }
    });

    /// <summary>The rack button: the stencil's half-shell from the front on a rounded tile.</summary>
    public static SKBitmap Button(SKBitmap picture, ModelType half, bool selected)
    {
        var pixels = picture.Pixels;
        var egg = EggView.Render(ButtonSize, (u, v) =>
        {
            bool top = v >= 0.5f;
            if (top != (half == ModelType.Top))
            {
                return new Vector4(0.95f, 0.95f, 1f, 0.16f);
            }
            // v grows upwards but rows grow downwards: in a top, v 0.75 gives row 256, and v 0.5
            // gives 512, which the clamp brings back to 511.
            float local = top ? (1f - v) * 2f : (0.5f - v) * 2f;
            int x = Math.Clamp((int)(u * picture.Width), 0, picture.Width - 1);
            int y = Math.Clamp((int)(local * picture.Height), 0, picture.Height - 1);
            var c = pixels[y * picture.Width + x];
            return c.Alpha >= 128
                ? new Vector4(c.Red / 255f, c.Green / 255f, c.Blue / 255f, 1f)
                : new Vector4(0.72f, 0.74f, 0.86f, 0.28f);
        }, shadow: false, scale: 0.36f);
        return Pictures.Draw(ButtonSize, ButtonSize, canvas =>
        {
            var tile = new SKRect(10, 10, ButtonSize - 10, ButtonSize - 10);
            using var back = Pictures.Fill(selected ? Palette.Light(BucketColor.Yellow, 0.35f) : Palette.Light(BucketColor.Cyan, 0.72f));
            canvas.DrawRoundRect(tile, 40, 40, back);
            using var border = Pictures.Stroke(selected ? Palette.Deep(BucketColor.Yellow, 0.35f) : Palette.Light(BucketColor.Blue, 0.3f), selected ? 12 : 6);
            canvas.DrawRoundRect(tile, 40, 40, border);
            canvas.DrawBitmap(egg, 0, half == ModelType.Top ? 24 : -24);
        });
    }
}
