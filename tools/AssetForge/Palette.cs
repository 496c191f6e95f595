using DipDye.Game;
using SkiaSharp;

namespace DipDye.AssetForge;

/// <summary>Every picture's colours come from the eight paints, lightened or deepened.</summary>
internal static class Palette
{
    public static SKColor Paint(BucketColor c) => Pictures.Sk(PaintColors.Of(c));

    public static SKColor Light(BucketColor c, float t = 0.5f) => Pictures.Mix(Paint(c), SKColors.White, t);

    public static SKColor Deep(BucketColor c, float t = 0.3f) => Pictures.Mix(Paint(c), new SKColor(60, 40, 80), t);

    /// <summary>The stencil plastic: a soft, slightly cool white.</summary>
    public static readonly SKColor Plastic = new(236, 238, 246);

    public static readonly SKColor PlasticEdge = new(196, 200, 222);

    public static readonly SKColor Ink = new(84, 66, 110);
}
