namespace DipDye.Platform;

/// <summary>
/// Which texels of the egg's paint texture one stencil covers, one byte per texel (0xFF covered, 0 open),
/// at the paint texture's resolution. Built once per stencil; every fill reads it as is.
/// </summary>
public sealed class CoverageMask
{
    /// <summary>Alpha at or above this covers (0.5 of 255, rounded up).</summary>
    public const byte CoverAlpha = 128;

    private byte[] _bytes;

    private CoverageMask(int width, int height, byte[] bytes)
    {
        this.width = width;
        this.height = height;
        _bytes = bytes;
        int first = Array.IndexOf(bytes, (byte)0xFF);
        if (first < 0)
        {
            firstCovered = endCovered = 0;
        }
        else
        {
            firstCovered = first;
            endCovered = Array.LastIndexOf(bytes, (byte)0xFF) + 1;
        }
    }

    public int width { get; }

    public int height { get; }

    /// <summary>One byte per texel, row 0 at the bottom: 0xFF covered, 0 open.</summary>
    public ReadOnlySpan<byte> bytes => _bytes;

    /// <summary>Index of the first covered texel; with <see cref="endCovered"/> it lets a fill skip open rows.</summary>
    public int firstCovered { get; }

    /// <summary>One past the last covered texel (0 when nothing is covered).</summary>
    public int endCovered { get; }

    public bool IsCovered(int x, int y) => _bytes[y * width + x] != 0;

    public int CountCovered() => _bytes.AsSpan().Count((byte)0xFF);

    /// <summary>
    /// Resamples a stencil's picture (or a replacement model's mask picture) of one half onto a
    /// <paramref name="width"/> x <paramref name="height"/> paint texture, nearest texel; covered where alpha ≥ 128.
    /// </summary>
    public static CoverageMask FromPicture(Texture2D picture, EggHalf half, int width = PaintSurface.DefaultSize, int height = PaintSurface.DefaultSize) =>
        FromPicture(picture.pixels, picture.width, picture.height, half, width, height);

    public static CoverageMask FromPicture(ReadOnlySpan<Color32> picture, int pictureWidth, int pictureHeight, EggHalf half, int width, int height) =>
        FromPicture(picture, pictureWidth, pictureHeight, half, width, height, null);

    /// <summary>As above, writing into <paramref name="reuse"/> (width × height bytes, any contents) when given.</summary>
    internal static CoverageMask FromPicture(ReadOnlySpan<Color32> picture, int pictureWidth, int pictureHeight, EggHalf half, int width, int height, byte[]? reuse)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (picture.Length != pictureWidth * pictureHeight || pictureWidth < 1 || pictureHeight < 1)
        {
            throw new ArgumentException("The picture's texels do not match its size.", nameof(picture));
        }
        var bytes = reuse is { } r && r.Length == width * height ? r : new byte[width * height];
        Span<int> columns = width <= 4096 ? stackalloc int[width] : new int[width];
        for (int x = 0; x < width; x++)
        {
            columns[x] = (int)((2L * x + 1) * pictureWidth / (2L * width));
        }
        for (int y = 0; y < height; y++)
        {
            // Texel centre v = (2y + 1) / 2h; the half's own v' runs 0..1 over v 0.5..1 (top) or 0..0.5 (bottom).
            long twiceV = 2L * y + 1;
            bool isTop = twiceV >= height;
            if (isTop != (half == EggHalf.Top))
            {
                bytes.AsSpan(y * width, width).Clear();
                continue;
            }
            long numerator = isTop ? twiceV - height : twiceV;
            int py = (int)Math.Min(numerator * pictureHeight / height, pictureHeight - 1);
            var row = picture.Slice(py * pictureWidth, pictureWidth);
            var dst = bytes.AsSpan(y * width, width);
            for (int x = 0; x < width; x++)
            {
                dst[x] = row[columns[x]].a >= CoverAlpha ? (byte)0xFF : (byte)0;
            }
        }
        return new CoverageMask(width, height, bytes);
    }

    /// <summary>Takes the mask's memory for another mask; a fill still handed this one afterwards is refused.</summary>
    internal byte[] TakeBytes()
    {
        var taken = _bytes;
        _bytes = [];
        return taken;
    }

    /// <summary>A mask from per-texel flags at paint resolution (tools and tests).</summary>
    public static CoverageMask FromCovered(ReadOnlySpan<bool> covered, int width, int height)
    {
        if (covered.Length != width * height)
        {
            throw new ArgumentException($"Expected {width * height} flags, got {covered.Length}.", nameof(covered));
        }
        var bytes = new byte[covered.Length];
        for (int i = 0; i < bytes.Length; i++)
        {
            bytes[i] = covered[i] ? (byte)0xFF : (byte)0;
        }
        return new CoverageMask(width, height, bytes);
    }
}
