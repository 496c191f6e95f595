/*
 * Holds the drawing helpers the asset pictures share: paints, colour mixing, and conversion
 * between Skia bitmaps, engine textures and PNG bytes. Draw runs a callback on a canvas and hands
 * back an unpremultiplied RGBA bitmap, which ToTexture or Png can then take. ToTexture and
 * FromTexture are inverses that flip the rows, because Skia counts them from the top and the
 * textures from the bottom.
 */
using DipDye.Platform;
using SkiaSharp;

namespace DipDye.AssetForge;

/// <summary>Skia bitmaps to and from the engine's textures (row 0 at the bottom) and to PNG bytes.</summary>
internal static class Pictures
{
    public static SKBitmap NewBitmap(int width, int height) =>
        new(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));

    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) =>
        new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>
    /// Drops the alpha of the source colour and uses the argument, so the result is opaque unless
    /// the caller says otherwise.
    /// </summary>
    public static SKColor Sk(Color32 c, byte alpha = 255) => new(c.r, c.g, c.b, alpha);

    /// <summary>Draws into an unpremultiplied RGBA bitmap through a premultiplied surface.</summary>
    public static SKBitmap Draw(int width, int height, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        surface.Canvas.Flush();
        var bitmap = NewBitmap(width, height);
        using var image = surface.Snapshot();
        // ReadPixels converts to the target's format, dividing the colours by alpha again; a plain
        // byte copy would leave half-transparent edges too dark.
        image.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0);
        return bitmap;
    }

    public static Texture2D ToTexture(SKBitmap bitmap, string name)
    {
        var texture = new Texture2D(bitmap.Width, bitmap.Height) { name = name };
        var bytes = bitmap.GetPixelSpan();
        var texels = texture.pixels;
        int w = bitmap.Width;
        for (int y = 0; y < bitmap.Height; y++)
        {
            // With height 4, texture row 0 reads bitmap row 3. The stride comes from RowBytes,
            // while the offsets below assume four bytes per pixel in R, G, B, A order.
            int row = (bitmap.Height - 1 - y) * bitmap.RowBytes;
            for (int x = 0; x < w; x++)
            {
                int o = row + x * 4;
                texels[y * w + x] = new Color32(bytes[o], bytes[o + 1], bytes[o + 2], bytes[o + 3]);
            }
        }
        texture.Apply();
        return texture;
    }

    public static SKBitmap FromTexture(Texture2D texture)
    {
        var bitmap = NewBitmap(texture.width, texture.height);
        var bytes = new byte[texture.width * texture.height * 4];
        var texels = texture.pixels;
        for (int y = 0; y < texture.height; y++)
        {
            int row = (texture.height - 1 - y) * texture.width * 4;
            for (int x = 0; x < texture.width; x++)
            {
                var c = texels[y * texture.width + x];
                int o = row + x * 4;
                bytes[o] = c.r;
                bytes[o + 1] = c.g;
                bytes[o + 2] = c.b;
                bytes[o + 3] = c.a;
            }
        }
        // One block copy works only because the bitmap's rows are packed at width * 4 bytes, as in
        // the array.
        System.Runtime.InteropServices.Marshal.Copy(bytes, 0, bitmap.GetPixels(), bytes.Length);
        return bitmap;
    }

    public static byte[] Png(SKBitmap bitmap)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// Blends all four channels, alpha included: t = 0 gives a, t = 1 gives b. Fractions are cut
    /// off, so 200 towards 255 at 0.5 gives 227. Keep t within 0..1, or a channel may leave the
    /// byte range.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
}
