using System.Runtime.CompilerServices;

namespace DipDye.Platform;

/// <summary>
/// The egg's paintable texture plus the coverage masks of the stencils that have been on it. A mask is
/// built the first time a picture is used for a half and reused for every later dip.
/// </summary>
public sealed class PaintSurface
{
    public const int DefaultSize = 1024;

    private readonly ConditionalWeakTable<Texture2D, CoverageMask>[] _masks = [new(), new()];

    public PaintSurface(Texture2D texture) => this.texture = texture;

    public PaintSurface(int size = DefaultSize)
        : this(CreateEggTexture(size))
    {
    }

    /// <summary>The texture paint lands in (what the comparison reads).</summary>
    public Texture2D texture { get; }

    /// <summary>A blank RGBA32 paint texture with point filtering, so comparisons see texels, not blends.</summary>
    public static Texture2D CreateEggTexture(int size = DefaultSize) =>
        new(size, size) { name = "EggPaint", filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };

    /// <summary>The mask a picture casts on this surface's texture for one half (cached per picture).</summary>
    public CoverageMask MaskOf(Texture2D picture, EggHalf half)
    {
        var table = _masks[half == EggHalf.Top ? 0 : 1];
        if (table.TryGetValue(picture, out var mask) && mask.width == texture.width && mask.height == texture.height)
        {
            return mask;
        }
        mask = CoverageMask.FromPicture(picture, half, texture.width, texture.height);
        table.AddOrUpdate(picture, mask);
        return mask;
    }

    public void Fill(Color32 color, ReadOnlySpan<CoverageMask> stencilsOnEgg) => EggPainter.Fill(texture, color, stencilsOnEgg);

    /// <summary>Paints the whole texture (the bare egg colour at level start).</summary>
    public void Fill(Color32 color) => EggPainter.Fill(texture, color, []);
}
