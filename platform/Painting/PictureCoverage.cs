using System.Numerics;
using System.Runtime.InteropServices;

namespace DipDye.Platform;

/// <summary>
/// Which texels of a picture cover (alpha at or above <see cref="CoverageMask.CoverAlpha"/>), one bit each at the
/// picture's own size, row 0 at the bottom. It is all a stencil's picture is read for where nothing draws it, so a
/// run without a window keeps 64 KB per stencil instead of its 2 MB of texels.
/// </summary>
public sealed class PictureCoverage
{
    private readonly ulong[] _bits;
    private readonly int _wordsPerRow;

    internal PictureCoverage(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        this.width = width;
        this.height = height;
        _wordsPerRow = (width + 63) >> 6;
        _bits = new ulong[_wordsPerRow * height];
    }

    public int width { get; }

    public int height { get; }

    public bool IsCovered(int x, int y) => ((_bits[y * _wordsPerRow + (x >> 6)] >> (x & 63)) & 1) != 0;

    /// <summary>Whether any texel covers.</summary>
    public bool any => _bits.AsSpan().ContainsAnyExcept(0UL);

    /// <summary>The coverage of a picture's texels.</summary>
    public static PictureCoverage Of(ReadOnlySpan<Color32> texels, int width, int height)
    {
        if (texels.Length != width * height)
        {
            throw new ArgumentException($"Expected {width * height} texels, got {texels.Length}.", nameof(texels));
        }
        var coverage = new PictureCoverage(width, height);
        for (int y = 0; y < height; y++)
        {
            coverage.SetRow(y, MemoryMarshal.AsBytes(texels.Slice(y * width, width)));
        }
        return coverage;
    }

    /// <summary>Sets row <paramref name="y"/> from its RGBA bytes (four per texel).</summary>
    internal void SetRow(int y, ReadOnlySpan<byte> rgba)
    {
        var words = _bits.AsSpan(y * _wordsPerRow, _wordsPerRow);
        for (int w = 0; w < words.Length; w++)
        {
            int first = w << 6;
            int count = Math.Min(64, width - first);
            ulong word = 0;
            for (int i = 0; i < count; i++)
            {
                if (rgba[((first + i) << 2) + 3] >= CoverageMask.CoverAlpha)
                {
                    word |= 1UL << i;
                }
            }
            words[w] = word;
        }
    }

    /// <summary>How many texels cover (tests and tools).</summary>
    public int CountCovered()
    {
        int count = 0;
        foreach (var word in _bits)
        {
            count += BitOperations.PopCount(word);
        }
        return count;
    }
}
