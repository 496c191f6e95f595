using System.Runtime.InteropServices;

namespace DipDye.Platform;

/// <summary>
/// A texture's full-size image followed by its box-filtered smaller levels down to 1x1, in one buffer,
/// laid out as a GPU's raw texture data is. The buffer is reused when the chain is rebuilt.
/// </summary>
public sealed class MipChain
{
    private readonly int[] _offsets;
    private readonly Color32[] _texels;

    public MipChain(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        this.width = width;
        this.height = height;
        levelCount = LevelCountFor(width, height);
        _offsets = new int[levelCount + 1];
        for (int i = 0; i < levelCount; i++)
        {
            _offsets[i + 1] = _offsets[i] + LevelWidth(i) * LevelHeight(i);
        }
        _texels = new Color32[_offsets[levelCount]];
    }

    public int width { get; }

    public int height { get; }

    public int levelCount { get; }

    /// <summary>Every texel of every level; 1,398,101 for a 1024x1024 image.</summary>
    public ReadOnlySpan<Color32> texels => _texels;

    public int texelCount => _texels.Length;

    /// <summary>The same texels as memory, for jobs that read them on worker threads.</summary>
    public ReadOnlyMemory<Color32> memory => _texels;

    public static int LevelCountFor(int width, int height) => 1 + (int)Math.Log2(Math.Max(width, height));

    public int LevelWidth(int level) => Math.Max(1, width >> level);

    public int LevelHeight(int level) => Math.Max(1, height >> level);

    public ReadOnlySpan<Color32> Level(int level) => _texels.AsSpan(_offsets[level], _offsets[level + 1] - _offsets[level]);

    public static MipChain Build(ReadOnlySpan<Color32> image, int width, int height)
    {
        var chain = new MipChain(width, height);
        chain.Rebuild(image);
        return chain;
    }

    /// <summary>Copies <paramref name="image"/> into level 0 and recomputes every smaller level.</summary>
    public void Rebuild(ReadOnlySpan<Color32> image)
    {
        if (image.Length != width * height)
        {
            throw new ArgumentException($"Expected {width * height} texels, got {image.Length}.", nameof(image));
        }
        image.CopyTo(_texels);
        for (int level = 1; level < levelCount; level++)
        {
            Downsample(
                _texels.AsSpan(_offsets[level - 1], _offsets[level] - _offsets[level - 1]), LevelWidth(level - 1), LevelHeight(level - 1),
                _texels.AsSpan(_offsets[level], _offsets[level + 1] - _offsets[level]), LevelWidth(level), LevelHeight(level));
        }
    }

    // Both sides even (every level of a power-of-two texture but the last ones): no clamping, and the four
    // channels summed two at a time in 16-bit lanes of a word (4 * 255 + 2 never reaches the next lane).
    private static void DownsampleEven(ReadOnlySpan<uint> src, int sw, Span<uint> dst, int dw, int dh)
    {
        const uint Lanes = 0x00FF00FFu, Round = 0x00020002u;
        for (int y = 0; y < dh; y++)
        {
            var top = src.Slice(2 * y * sw, sw);
            var bottom = src.Slice((2 * y + 1) * sw, sw);
            var row = dst.Slice(y * dw, dw);
            for (int x = 0; x < row.Length; x++)
            {
                uint a = top[2 * x], b = top[2 * x + 1], c = bottom[2 * x], d = bottom[2 * x + 1];
                uint low = ((a & Lanes) + (b & Lanes) + (c & Lanes) + (d & Lanes) + Round) >> 2;
                uint high = (((a >> 8) & Lanes) + ((b >> 8) & Lanes) + ((c >> 8) & Lanes) + ((d >> 8) & Lanes) + Round) >> 2;
                row[x] = (low & Lanes) | ((high & Lanes) << 8);
            }
        }
    }

    // 2x2 box filter, rounded to nearest; a side already at 1 texel repeats its only row or column.
    private static void Downsample(ReadOnlySpan<Color32> src, int sw, int sh, Span<Color32> dst, int dw, int dh)
    {
        if (sw == 2 * dw && sh == 2 * dh)
        {
            DownsampleEven(MemoryMarshal.Cast<Color32, uint>(src), sw, MemoryMarshal.Cast<Color32, uint>(dst), dw, dh);
            return;
        }
        for (int y = 0; y < dh; y++)
        {
            int y0 = Math.Min(2 * y, sh - 1) * sw;
            int y1 = Math.Min(2 * y + 1, sh - 1) * sw;
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1);
                int x1 = Math.Min(2 * x + 1, sw - 1);
                Color32 a = src[y0 + x0], b = src[y0 + x1], c = src[y1 + x0], d = src[y1 + x1];
                dst[y * dw + x] = new Color32(
                    (byte)((a.r + b.r + c.r + d.r + 2) >> 2),
                    (byte)((a.g + b.g + c.g + d.g + 2) >> 2),
                    (byte)((a.b + b.b + c.b + d.b + 2) >> 2),
                    (byte)((a.a + b.a + c.a + d.a + 2) >> 2));
            }
        }
    }
}
