using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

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
        CheckLength(image.Length);
        image.CopyTo(_texels);
        DownsampleFrom(1);
    }

    /// <summary>
    /// The same on the workers: bands of level-0 rows are copied and reduced as far as they divide, while
    /// they are still in the cache; the few texels of the smallest levels follow on this thread.
    /// </summary>
    public void Rebuild(ReadOnlyMemory<Color32> image, JobRunner jobs) => RebuildOnWorkers(image, jobs, null);

    /// <summary>
    /// The same, counting as it goes: each band counts the texels it has just written, still in its cache,
    /// and this thread the smallest levels. Returns <paramref name="count"/>'s total over the whole chain,
    /// so a comparison needs no second pass over it.
    /// </summary>
    public int Rebuild(ReadOnlyMemory<Color32> image, JobRunner jobs, ITexelCount count) => RebuildOnWorkers(image, jobs, count);

    private int RebuildOnWorkers(ReadOnlyMemory<Color32> image, JobRunner jobs, ITexelCount? count)
    {
        CheckLength(image.Length);
        int bandLevels = BandLevels();
        if (bandLevels == 0)
        {
            Rebuild(image.Span);
            return count?.Count(_texels) ?? 0;
        }
        _bands ??= new BandJob(this);
        _bands.image = image;
        _bands.levels = bandLevels;
        _bands.count = count;
        _bands.counted = 0;
        int rows = 1 << bandLevels;
        jobs.Run(_bands, height / rows, Math.Max(1, BandTexels / (rows * width)));
        _bands.image = default;
        _bands.count = null;
        DownsampleFrom(bandLevels + 1);
        return _bands.counted + (count?.Count(_texels.AsSpan(_offsets[bandLevels + 1])) ?? 0);
    }

    // Texels of level 0 a band should hold at least, so a batch is worth handing to a worker.
    private const int BandTexels = 32 * 1024;
    private const int MaxBandLevels = 5;

    private BandJob? _bands;

    // How many levels whole bands can reduce on their own: both sides must halve evenly that often.
    private int BandLevels()
    {
        int levels = 0;
        while (levels < MaxBandLevels && levels + 1 < levelCount
            && width % (2 << levels) == 0 && height % (2 << levels) == 0)
        {
            levels++;
        }
        return levels;
    }

    private void CheckLength(int length)
    {
        if (length != width * height)
        {
            throw new ArgumentException($"Expected {width * height} texels, got {length}.", "image");
        }
    }

    private void DownsampleFrom(int first)
    {
        for (int level = first; level < levelCount; level++)
        {
            Downsample(LevelSpan(level - 1), LevelWidth(level - 1), LevelHeight(level - 1), LevelSpan(level), LevelWidth(level), LevelHeight(level));
        }
    }

    private Span<Color32> LevelSpan(int level) => _texels.AsSpan(_offsets[level], _offsets[level + 1] - _offsets[level]);

    // Returns what count finds in the texels the band wrote, 0 without one.
    private int RebuildBand(ReadOnlySpan<Color32> image, int band, int levels, ITexelCount? count)
    {
        int rows = 1 << levels;
        int first = band * rows * width;
        var top = _texels.AsSpan(first, rows * width);
        int counted = 0;
        if (count is null)
        {
            image.Slice(first, rows * width).CopyTo(top);
        }
        else
        {
            counted = count.CopyAndCount(image.Slice(first, rows * width), top);
        }
        for (int level = 1; level <= levels; level++)
        {
            int dw = LevelWidth(level), bandRows = rows >> level;
            var src = MemoryMarshal.Cast<Color32, uint>(LevelSpan(level - 1)).Slice(band * 2 * bandRows * LevelWidth(level - 1), 2 * bandRows * LevelWidth(level - 1));
            var dst = MemoryMarshal.Cast<Color32, uint>(LevelSpan(level)).Slice(band * bandRows * dw, bandRows * dw);
            DownsampleEven(src, LevelWidth(level - 1), dst, dw, bandRows);
            if (count is not null)
            {
                counted += count.Count(MemoryMarshal.Cast<uint, Color32>(dst));
            }
        }
        return counted;
    }

    private sealed class BandJob(MipChain chain) : IJobParallelFor
    {
        public ReadOnlyMemory<Color32> image;
        public int levels;
        public ITexelCount? count;
        public int counted;

        public void Execute(int startIndex, int count)
        {
            var source = image.Span;
            int counted = 0;
            for (int band = startIndex; band < startIndex + count; band++)
            {
                counted += chain.RebuildBand(source, band, levels, this.count);
            }
            if (this.count is not null)
            {
                Interlocked.Add(ref this.counted, counted);
            }
        }
    }

    // Both sides even (every level of a power-of-two texture but the last ones): no clamping, and the four
    // channels summed two at a time in 16-bit lanes of a word (4 * 255 + 2 never reaches the next lane).
    private static void DownsampleEven(ReadOnlySpan<uint> src, int sw, Span<uint> dst, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            var top = src.Slice(2 * y * sw, sw);
            var bottom = src.Slice((2 * y + 1) * sw, sw);
            var row = dst.Slice(y * dw, dw);
            int x = DownsampleRowVector(top, bottom, row);
            for (; x < row.Length; x++)
            {
                row[x] = Average(top[2 * x], top[2 * x + 1], bottom[2 * x], bottom[2 * x + 1]);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Average(uint a, uint b, uint c, uint d)
    {
        const uint Lanes = 0x00FF00FFu, Round = 0x00020002u;
        uint low = ((a & Lanes) + (b & Lanes) + (c & Lanes) + (d & Lanes) + Round) >> 2;
        uint high = (((a >> 8) & Lanes) + ((b >> 8) & Lanes) + ((c >> 8) & Lanes) + ((d >> 8) & Lanes) + Round) >> 2;
        return (low & Lanes) | ((high & Lanes) << 8);
    }

    // The same sums eight output texels at a time: the two texels of a pair share a 64-bit lane, so adding
    // its halves sums them; the results sit in the even 32-bit lanes and one permute each lines them up.
    private static int DownsampleRowVector(ReadOnlySpan<uint> top, ReadOnlySpan<uint> bottom, Span<uint> row)
    {
        if (Avx512F.IsSupported && Vector512.IsHardwareAccelerated && row.Length >= 16)
        {
            return DownsampleRowVector512(top, bottom, row);
        }
        if (!Avx2.IsSupported)
        {
            return 0;
        }
        var lanes = Vector256.Create(0x00FF00FFu);
        var round = Vector256.Create(0x00020002u);
        var evensLow = Vector256.Create(0, 2, 4, 6, 0, 2, 4, 6).AsUInt32();
        ref uint t = ref MemoryMarshal.GetReference(top);
        ref uint b = ref MemoryMarshal.GetReference(bottom);
        ref uint r = ref MemoryMarshal.GetReference(row);
        int x = 0;
        for (; x <= row.Length - 8; x += 8)
        {
            var first = Average8(Vector256.LoadUnsafe(ref t, (nuint)(2 * x)), Vector256.LoadUnsafe(ref b, (nuint)(2 * x)), lanes, round);
            var second = Average8(Vector256.LoadUnsafe(ref t, (nuint)(2 * x + 8)), Vector256.LoadUnsafe(ref b, (nuint)(2 * x + 8)), lanes, round);
            var result = Avx2.Blend(Avx2.PermuteVar8x32(first, evensLow), Avx2.PermuteVar8x32(second, evensLow), 0b1111_0000);
            result.StoreUnsafe(ref r, (nuint)x);
        }
        return x;
    }

    // Sixteen output texels at a time where the wider registers are fast; one two-source permute picks the
    // even lanes of both halves.
    private static int DownsampleRowVector512(ReadOnlySpan<uint> top, ReadOnlySpan<uint> bottom, Span<uint> row)
    {
        var lanes = Vector512.Create(0x00FF00FFu);
        var round = Vector512.Create(0x00020002u);
        var evens = Vector512.Create(0u, 2, 4, 6, 8, 10, 12, 14, 16, 18, 20, 22, 24, 26, 28, 30);
        ref uint t = ref MemoryMarshal.GetReference(top);
        ref uint b = ref MemoryMarshal.GetReference(bottom);
        ref uint r = ref MemoryMarshal.GetReference(row);
        int x = 0;
        for (; x <= row.Length - 16; x += 16)
        {
            var first = Average16(Vector512.LoadUnsafe(ref t, (nuint)(2 * x)), Vector512.LoadUnsafe(ref b, (nuint)(2 * x)), lanes, round);
            var second = Average16(Vector512.LoadUnsafe(ref t, (nuint)(2 * x + 16)), Vector512.LoadUnsafe(ref b, (nuint)(2 * x + 16)), lanes, round);
            Avx512F.PermuteVar16x32x2(first, evens, second).StoreUnsafe(ref r, (nuint)x);
        }
        return x;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<uint> Average16(Vector512<uint> top, Vector512<uint> bottom, Vector512<uint> lanes, Vector512<uint> round)
    {
        var low = (top & lanes) + (bottom & lanes);
        var high = ((top >> 8) & lanes) + ((bottom >> 8) & lanes);
        low += (low.AsUInt64() >> 32).AsUInt32();
        high += (high.AsUInt64() >> 32).AsUInt32();
        return (((low + round) >> 2) & lanes) | ((((high + round) >> 2) & lanes) << 8);
    }

    // Four 2x2 averages of four texel pairs, each in the even lane of its pair.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Average8(Vector256<uint> top, Vector256<uint> bottom, Vector256<uint> lanes, Vector256<uint> round)
    {
        var low = (top & lanes) + (bottom & lanes);
        var high = ((top >> 8) & lanes) + ((bottom >> 8) & lanes);
        low += (low.AsUInt64() >> 32).AsUInt32();
        high += (high.AsUInt64() >> 32).AsUInt32();
        return (((low + round) >> 2) & lanes) | ((((high + round) >> 2) & lanes) << 8);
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
