namespace DipDye.Platform;

/// <summary>
/// The egg's paintable texture plus the coverage masks of the stencils that have been on it. A mask is
/// built the first time a picture is used for a half and reused for every later dip.
/// </summary>
public sealed class PaintSurface
{
    public const int DefaultSize = 1024;

    // A level's egg hands its surface back when it goes, and the next level's egg paints on it: a fresh
    // multi-megabyte texture and fresh masks every level would be new memory to fault in and to collect.
    private const int SpareKept = 2;
    private static readonly Stack<PaintSurface> Spare = new();

    private readonly List<(Texture2D picture, EggHalf half, CoverageMask mask)> _masks = [];
    private readonly Stack<ulong[]> _spareMaskBits = new();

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

    /// <summary>A blank surface of <paramref name="size"/>: one handed back by <see cref="Recycle"/>, or a new one.</summary>
    public static PaintSurface Rent(int size = DefaultSize)
    {
        lock (Spare)
        {
            if (Spare.TryPeek(out var spare) && spare.texture.width == size && spare.texture.height == size)
            {
                Spare.Pop();
                spare.texture.Fill(default);
                return spare;
            }
        }
        return new PaintSurface(size);
    }

    /// <summary>
    /// Hands the surface back for a later <see cref="Rent"/>: nothing may read its texture or masks after this.
    /// Its masks' memory is kept for the next pictures.
    /// </summary>
    public void Recycle()
    {
        foreach (var (_, _, mask) in _masks)
        {
            _spareMaskBits.Push(mask.TakeBits());
        }
        _masks.Clear();
        var t = texture;
        t.name = "EggPaint";
        t.filterMode = FilterMode.Point;
        t.wrapMode = TextureWrapMode.Clamp;
        lock (Spare)
        {
            if (Spare.Count < SpareKept && !Spare.Contains(this))
            {
                Spare.Push(this);
            }
        }
    }

    /// <summary>The mask a picture casts on this surface's texture for one half (cached per picture).</summary>
    public CoverageMask MaskOf(Texture2D picture, EggHalf half)
    {
        foreach (var (p, h, m) in _masks)
        {
            if (ReferenceEquals(p, picture) && h == half && m.width == texture.width && m.height == texture.height)
            {
                return m;
            }
        }
        int length = CoverageMask.WordsFor(texture.width * texture.height);
        ulong[]? reuse = null;
        while (reuse is null && _spareMaskBits.TryPop(out var spare))
        {
            reuse = spare.Length == length ? spare : null;
        }
        var mask = CoverageMask.FromCoverage(picture.coverage, half, texture.width, texture.height, reuse);
        _masks.Add((picture, half, mask));
        return mask;
    }

    public void Fill(Color32 color, ReadOnlySpan<CoverageMask> stencilsOnEgg) => EggPainter.Fill(texture, color, stencilsOnEgg);

    /// <summary>Paints the whole texture (the bare egg colour at level start).</summary>
    public void Fill(Color32 color) => EggPainter.Fill(texture, color, []);
}
