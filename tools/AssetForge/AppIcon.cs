using System.Numerics;
using DipDye.Game;
using SkiaSharp;

namespace DipDye.AssetForge;

/// <summary>
/// The desktop icon: a dipped egg (pink top, a yellow band, a blue zigzag) standing on a soft violet tile, drawn by
/// the same egg renderer as the game's pictures so the menu shows the egg the player paints.
/// </summary>
public static class AppIcon
{
    public const int Size = 256;

    public static SKBitmap Draw(int size = Size)
    {
        using var egg = EggView.Render(size, Surface, shadow: true, scale: 0.40f);
        return Pictures.Draw(size, size, canvas =>
        {
            float corner = size * 0.2f;
            var tile = new SKRect(size * 0.03f, size * 0.03f, size * 0.97f, size * 0.97f);
            using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, tile.Top), new SKPoint(0, tile.Bottom),
                [Palette.Light(BucketColor.Purple, 0.75f), Palette.Light(BucketColor.Cyan, 0.55f)], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(tile, corner, corner, fill);
            canvas.DrawBitmap(egg, 0, size * 0.04f);
        });
    }

    private static Vector4 Surface(float u, float v)
    {
        float zigzag = 0.36f + 0.05f * MathF.Abs(((u * 8f) % 1f) * 2f - 1f);
        var c = v > 0.66f ? Palette.Paint(BucketColor.Pink)
            : v > 0.5f && v < 0.58f ? Palette.Paint(BucketColor.Yellow)
            : MathF.Abs(v - zigzag) < 0.035f ? Palette.Paint(BucketColor.Blue)
            : Palette.Light(BucketColor.Egg, 0.2f);
        return new Vector4(c.Red / 255f, c.Green / 255f, c.Blue / 255f, 1f);
    }
}
