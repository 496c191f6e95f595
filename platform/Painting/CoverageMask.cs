using System.Numerics;

namespace DipDye.Platform;

/// <summary>
/// Which texels of the egg's paint texture one stencil covers, one bit per texel (set covered, clear open),
/// at the paint texture's resolution: 128 KB for a 1024 texture, so a level of five stencils holds no more
/// than one of one. Built once per stencil; every fill reads it as is.
/// </summary>
public sealed class CoverageMask
{
    /// <summary>Alpha at or above this covers (0.5 of 255, rounded up).</summary>
    public const byte CoverAlpha = 128;

    private ulong[] _bits;

    private CoverageMask(int width, int height, ulong[] bits)
    {
        this.width = width;
        this.height = height;
        _bits = bits;
        int first = bits.AsSpan().IndexOfAnyExcept(0UL);
        if (first < 0)
        {
            firstCovered = endCovered = 0;
        }
        else
        {
            firstCovered = (first << 6) + BitOperations.TrailingZeroCount(bits[first]);
            int last = bits.AsSpan().LastIndexOfAnyExcept(0UL);
            endCovered = (last << 6) + 64 - BitOperations.LeadingZeroCount(bits[last]);
        }
    }

    public int width { get; }

    public int height { get; }

    /// <summary>One bit per texel, texel i at bit i % 64 of word i / 64, row 0 at the bottom; the bits past the last texel are clear.</summary>
    internal ReadOnlySpan<ulong> bits => _bits;

    /// <summary>Index of the first covered texel; with <see cref="endCovered"/> it lets a fill skip open rows.</summary>
    public int firstCovered { get; }

    /// <summary>One past the last covered texel (0 when nothing is covered).</summary>
    public int endCovered { get; }

    public bool IsCovered(int x, int y)
    {
        int i = y * width + x;
        return ((_bits[i >> 6] >> (i & 63)) & 1) != 0;
    }

    public int CountCovered()
    {
        int count = 0;
        foreach (var word in _bits)
        {
            count += BitOperations.PopCount(word);
        }
        return count;
    }

    /// <summary>The number of 64-bit words a mask of <paramref name="texels"/> texels takes.</summary>
    internal static int WordsFor(int texels) => (int)(((long)texels + 63) >> 6);

    /// <summary>
    /// Resamples a stencil's picture (or a replacement model's mask picture) of one half onto a
    /// <paramref name="width"/> x <paramref name="height"/> paint texture, nearest texel; covered where alpha ≥ 128.
    /// </summary>
    public static CoverageMask FromPicture(Texture2D picture, EggHalf half, int width = PaintSurface.DefaultSize, int height = PaintSurface.DefaultSize) =>
        FromCoverage(picture.coverage, half, width, height, null);

    public static CoverageMask FromPicture(ReadOnlySpan<Color32> picture, int pictureWidth, int pictureHeight, EggHalf half, int width, int height)
    {
        if (picture.Length != pictureWidth * pictureHeight || pictureWidth < 1 || pictureHeight < 1)
        {
            throw new ArgumentException("The picture's texels do not match its size.", nameof(picture));
        }
        return FromCoverage(PictureCoverage.Of(picture, pictureWidth, pictureHeight), half, width, height, null);
    }

    /// <summary>As above from a picture's coverage, writing into <paramref name="reuse"/> (any contents) when it has the length needed.</summary>
    internal static CoverageMask FromCoverage(PictureCoverage picture, EggHalf half, int width, int height, ulong[]? reuse)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        int pictureWidth = picture.width, pictureHeight = picture.height;
        int words = WordsFor(width * height);
        var bits = reuse is { } r && r.Length == words ? r : new ulong[words];
        bits.AsSpan().Clear();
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
                continue;
            }
            long numerator = isTop ? twiceV - height : twiceV;
            int py = (int)Math.Min(numerator * pictureHeight / height, pictureHeight - 1);
            int rowStart = y * width;
            for (int x = 0; x < width; x++)
            {
                if (picture.IsCovered(columns[x], py))
                {
                    int i = rowStart + x;
                    bits[i >> 6] |= 1UL << (i & 63);
                }
            }
        }
        return new CoverageMask(width, height, bits);
    }

    /// <summary>Takes the mask's memory for another mask; a fill still handed this one afterwards is refused.</summary>
    internal ulong[] TakeBits()
    {
        var taken = _bits;
        _bits = [];
        return taken;
    }

    /// <summary>A mask from per-texel flags at paint resolution (tools and tests).</summary>
    public static CoverageMask FromCovered(ReadOnlySpan<bool> covered, int width, int height)
    {
        if (covered.Length != width * height)
        {
            throw new ArgumentException($"Expected {width * height} flags, got {covered.Length}.", nameof(covered));
        }
        var bits = new ulong[WordsFor(covered.Length)];
        for (int i = 0; i < covered.Length; i++)
        {
            if (covered[i])
            {
                bits[i >> 6] |= 1UL << (i & 63);
            }
        }
        return new CoverageMask(width, height, bits);
    }
}
