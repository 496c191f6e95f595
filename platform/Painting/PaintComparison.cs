/*
 * Compares two textures texel by texel on the packed 32-bit value and turns the outcome into a
 * picture and a tally. Compare runs the whole path: the texture form of Mismatch writes one of two
 * fixed colours per texel, then Count tallies the calculation texture's mip chain through
 * CountBright. When painted and goal have equal sizes, the texture form hands its pixels to the
 * span form. The class holds no mutable state and each output texel depends only on its own
 * inputs, so MismatchPass and BrightCountJob can run the span kernels on separate slices and get
 * the same totals.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace DipDye.Platform;

/// <summary>
/// The painted-versus-goal comparison on the CPU: the mismatch pass draws a calculation picture (bright where
/// the painted texel's colour differs from the goal's, dark where they are equal; alpha ignored), and the
/// count tallies texels with r, g or b above 128. Both kernels are SIMD and allocation-free.
/// </summary>
public static class PaintComparison
{
    /// <summary>
    /// The test is strict: a channel of 128 is not bright and 129 is. The vector kernels and
    /// IsBright both read this constant, so they must keep the same strict comparison.
    /// </summary>
    public const byte BrightAbove = 128;

    /// <summary>
    /// Bright has its colour channels above BrightAbove and Dark has none, which is what lets the
    /// count recognise the mismatch picture. Both are opaque, but alpha is masked out when
    /// counting.
    /// </summary>
    public static readonly Color32 Bright = new(255, 255, 255, 255);
    public static readonly Color32 Dark = new(0, 0, 0, 255);

    /// <summary>
    /// Keeps the low three bytes of a packed texel and drops alpha in the top byte. For example,
    /// 0xFF102030 ^ 0x00102030 is 0xFF000000, which masks to 0, so two texels differing only in
    /// alpha count as equal.
    /// </summary>
    private const uint RgbBits = 0x00FF_FFFF;

    /// <summary>Writes the mismatch picture of two equally long texel runs into <paramref name="result"/>.</summary>
    public static void Mismatch(ReadOnlySpan<Color32> painted, ReadOnlySpan<Color32> goal, Span<Color32> result)
    {
        // The loops below go through raw references without bounds checks, so this test is what
        // keeps them inside all three spans.
        if (painted.Length != goal.Length || result.Length != painted.Length)
        {
            throw new ArgumentException($"Mismatch needs equal lengths, got {painted.Length}, {goal.Length} and {result.Length}.");
        }
        // Color32 is read as one uint, which relies on it being four bytes laid out like its
        // Packed value. For an empty span the reference must not be read, and with n at 0 no loop
        // body runs.
        ref uint p = ref Unsafe.As<Color32, uint>(ref MemoryMarshal.GetReference(painted));
        ref uint g = ref Unsafe.As<Color32, uint>(ref MemoryMarshal.GetReference(goal));
        ref uint r = ref Unsafe.As<Color32, uint>(ref MemoryMarshal.GetReference(result));
        int n = painted.Length;
        int i = 0;
        uint bright = Bright.Packed, dark = Dark.Packed;
        // Only the widest accelerated size runs; what it leaves, at most 15 texels here, goes to
        // the scalar loop at the end.
        if (Vector512.IsHardwareAccelerated)
        {
            var rgb = Vector512.Create(RgbBits);
            var vb = Vector512.Create(bright);
            var vd = Vector512.Create(dark);
            // When n is below the vector width the right side is negative, so the loop is skipped
            // rather than reading past the end.
            for (; i <= n - Vector512<uint>.Count; i += Vector512<uint>.Count)
            {
                var diff = (Vector512.LoadUnsafe(ref p, (nuint)i) ^ Vector512.LoadUnsafe(ref g, (nuint)i)) & rgb;
                // Equals fills a lane with ones where the colours match, so the select takes dark
                // there and bright elsewhere.
                Vector512.ConditionalSelect(Vector512.Equals(diff, Vector512<uint>.Zero), vd, vb).StoreUnsafe(ref r, (nuint)i);
            }
        }
        else if (Vector256.IsHardwareAccelerated)
        {
            var rgb = Vector256.Create(RgbBits);
            var vb = Vector256.Create(bright);
            var vd = Vector256.Create(dark);
            for (; i <= n - Vector256<uint>.Count; i += Vector256<uint>.Count)
            {
                var diff = (Vector256.LoadUnsafe(ref p, (nuint)i) ^ Vector256.LoadUnsafe(ref g, (nuint)i)) & rgb;
                Vector256.ConditionalSelect(Vector256.Equals(diff, Vector256<uint>.Zero), vd, vb).StoreUnsafe(ref r, (nuint)i);
            }
        }
        else if (Vector128.IsHardwareAccelerated)
        {
            var rgb = Vector128.Create(RgbBits);
            var vb = Vector128.Create(bright);
            var vd = Vector128.Create(dark);
            for (; i <= n - Vector128<uint>.Count; i += Vector128<uint>.Count)
            {
                var diff = (Vector128.LoadUnsafe(ref p, (nuint)i) ^ Vector128.LoadUnsafe(ref g, (nuint)i)) & rgb;
                Vector128.ConditionalSelect(Vector128.Equals(diff, Vector128<uint>.Zero), vd, vb).StoreUnsafe(ref r, (nuint)i);
            }
        }
        // Finishes the tail, or the whole run when no vector size is accelerated, with the same
        // rule as the vector lanes.
        for (; i < n; i++)
        {
            Unsafe.Add(ref r, i) = ((Unsafe.Add(ref p, i) ^ Unsafe.Add(ref g, i)) & RgbBits) == 0 ? dark : bright;
        }
    }

    /// <summary>
    /// The comparison pass into a calculation texture of the painted texture's size. A goal of another size is
    /// read at the nearest texel, as a point-filtered shader would.
    /// </summary>
    public static void Mismatch(Texture2D painted, Texture2D goal, Texture2D calculation)
    {
        // Resizing has to come before the pixel spans are taken below, so that they have one
        // element per painted texel.
        if (calculation.width != painted.width || calculation.height != painted.height)
        {
            calculation.Resize(painted.width, painted.height);
        }
        if (goal.width == painted.width && goal.height == painted.height)
        {
            Mismatch(painted.pixels, goal.pixels, calculation.pixels);
        }
        else
        {
            var p = painted.pixels;
            var c = calculation.pixels;
            for (int y = 0; y < painted.height; y++)
            {
                // Maps the centre of a painted row onto the goal. With 4 painted rows and 2 goal
                // rows, y = 0..3 gives 0, 0, 1, 1. The factor 2y + 1 stays below 2 * height, so
                // the result is always under goal.height and needs no clamp; the long arithmetic
                // avoids overflow in the product.
                int gy = (int)((2L * y + 1) * goal.height / (2L * painted.height));
                for (int x = 0; x < painted.width; x++)
                {
                    int gx = (int)((2L * x + 1) * goal.width / (2L * painted.width));
                    int i = y * painted.width + x;
                    c[i] = ((p[i].Packed ^ goal.GetPixel(gx, gy).Packed) & RgbBits) == 0 ? Dark : Bright;
                }
            }
        }
        calculation.Apply();
    }

    /// <summary>Counts texels whose r, g or b is above 128 (alpha never matters), over exactly the texels given.</summary>
    public static int CountBright(ReadOnlySpan<Color32> texels)
    {
        ref uint t = ref Unsafe.As<Color32, uint>(ref MemoryMarshal.GetReference(texels));
        int n = texels.Length;
        int i = 0;
        int count = 0;
        // The sizes cascade here instead of excluding each other: this loop leaves at most 63
        // texels, the 256-bit one at most 31, the 128-bit one at most 3, and i carries the
        // position between them.
        if (Vector512.IsHardwareAccelerated && n >= 4 * Vector512<uint>.Count)
        {
            var limit = Vector512.Create(BrightAbove);
            var rgb = Vector512.Create(RgbBits);
            Vector512<uint> a0 = default, a1 = default, a2 = default, a3 = default;
            for (; i <= n - 4 * Vector512<uint>.Count; i += 4 * Vector512<uint>.Count)
            {
                // A bright lane is 0xFFFFFFFF, which is -1 modulo 2^32, so subtracting it adds one
                // to that lane's counter. The offsets 16, 32 and 48 are multiples of the 16 lanes
                // in a vector and must match the loop's step.
                a0 -= BrightLanes(Vector512.LoadUnsafe(ref t, (nuint)i), limit, rgb);
                a1 -= BrightLanes(Vector512.LoadUnsafe(ref t, (nuint)(i + 16)), limit, rgb);
                a2 -= BrightLanes(Vector512.LoadUnsafe(ref t, (nuint)(i + 32)), limit, rgb);
                a3 -= BrightLanes(Vector512.LoadUnsafe(ref t, (nuint)(i + 48)), limit, rgb);
            }
            count += (int)Vector512.Sum(a0 + a1 + a2 + a3);
        }
        if (Vector256.IsHardwareAccelerated && n - i >= 4 * Vector256<uint>.Count)
        {
            var limit = Vector256.Create(BrightAbove);
            var rgb = Vector256.Create(RgbBits);
            // Each lane subtracts -1 per bright texel; four accumulators keep the loads independent.
            Vector256<uint> a0 = default, a1 = default, a2 = default, a3 = default;
            for (; i <= n - 4 * Vector256<uint>.Count; i += 4 * Vector256<uint>.Count)
            {
                a0 -= BrightLanes(Vector256.LoadUnsafe(ref t, (nuint)i), limit, rgb);
                a1 -= BrightLanes(Vector256.LoadUnsafe(ref t, (nuint)(i + 8)), limit, rgb);
                a2 -= BrightLanes(Vector256.LoadUnsafe(ref t, (nuint)(i + 16)), limit, rgb);
                a3 -= BrightLanes(Vector256.LoadUnsafe(ref t, (nuint)(i + 24)), limit, rgb);
            }
            count += (int)Vector256.Sum(a0 + a1 + a2 + a3);
        }
        if (Vector128.IsHardwareAccelerated)
        {
            var limit = Vector128.Create(BrightAbove);
            var rgb = Vector128.Create(RgbBits);
            Vector128<uint> acc = default;
            for (; i <= n - Vector128<uint>.Count; i += Vector128<uint>.Count)
            {
                // The same test as BrightLanes, written out for 128 bits. The comparison is per
                // unsigned byte, and the mask then discards a hit that came from alpha.
                var over = Vector128.GreaterThan(Vector128.LoadUnsafe(ref t, (nuint)i).AsByte(), limit).AsUInt32() & rgb;
                acc -= ~Vector128.Equals(over, Vector128<uint>.Zero);
            }
            count += (int)Vector128.Sum(acc);
        }
        for (; i < n; i++)
        {
            if (IsBright(Unsafe.Add(ref t, i)))
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Copies <paramref name="from"/> into <paramref name="to"/> and returns how many of the texels are bright, in
    /// one pass: each vector is counted while it is still in a register instead of being read back.
    /// </summary>
    public static int CopyCountingBright(ReadOnlySpan<Color32> from, Span<Color32> to)
    {
        // Guards the unchecked stores below; a longer destination is refused too, not just a
        // shorter one.
        if (to.Length != from.Length)
        {
            throw new ArgumentException($"A copy needs equal lengths, got {from.Length} and {to.Length}.");
        }
        ref uint f = ref Unsafe.As<Color32, uint>(ref MemoryMarshal.GetReference(from));
        ref uint d = ref Unsafe.As<Color32, uint>(ref MemoryMarshal.GetReference(to));
        int n = from.Length;
        int i = 0;
        int count = 0;
        // Unlike CountBright, one size at most runs here. A short run, or hardware without these
        // sizes, leaves i at 0 and the copy and count at the end handle everything.
        if (Vector512.IsHardwareAccelerated && n >= 2 * Vector512<uint>.Count)
        {
            var limit = Vector512.Create(BrightAbove);
            var rgb = Vector512.Create(RgbBits);
            Vector512<uint> a0 = default, a1 = default;
            for (; i <= n - 2 * Vector512<uint>.Count; i += 2 * Vector512<uint>.Count)
            {
                var v0 = Vector512.LoadUnsafe(ref f, (nuint)i);
                var v1 = Vector512.LoadUnsafe(ref f, (nuint)(i + 16));
                v0.StoreUnsafe(ref d, (nuint)i);
                v1.StoreUnsafe(ref d, (nuint)(i + 16));
                a0 -= BrightLanes(v0, limit, rgb);
                a1 -= BrightLanes(v1, limit, rgb);
            }
            count += (int)Vector512.Sum(a0 + a1);
        }
        else if (Vector256.IsHardwareAccelerated && n >= 2 * Vector256<uint>.Count)
        {
            var limit = Vector256.Create(BrightAbove);
            var rgb = Vector256.Create(RgbBits);
            Vector256<uint> a0 = default, a1 = default;
            for (; i <= n - 2 * Vector256<uint>.Count; i += 2 * Vector256<uint>.Count)
            {
                var v0 = Vector256.LoadUnsafe(ref f, (nuint)i);
                var v1 = Vector256.LoadUnsafe(ref f, (nuint)(i + 8));
                v0.StoreUnsafe(ref d, (nuint)i);
                v1.StoreUnsafe(ref d, (nuint)(i + 8));
                a0 -= BrightLanes(v0, limit, rgb);
                a1 -= BrightLanes(v1, limit, rgb);
            }
            count += (int)Vector256.Sum(a0 + a1);
        }
        from[i..].CopyTo(to[i..]);
        // The rest is counted from the source, which holds the same values just copied, and
        // CountBright picks its own vector sizes for it.
        return count + CountBright(from[i..]);
    }

    /// <summary>Bright and dark texels of a run, e.g. a calculation texture's raw data with its mip chain.</summary>
    public static MismatchCount Count(ReadOnlySpan<Color32> texels)
    {
        // Dark is whatever is not bright, so the two always add up to the run's length, and an
        // empty run gives 0 and 0.
        int bright = CountBright(texels);
        return new MismatchCount(bright, texels.Length - bright);
    }

    /// <summary>
    /// The whole comparison as the level asks for it: mismatch pass into <paramref name="calculation"/>,
    /// its mip chain, and the count over every level of that chain.
    /// </summary>
    public static MismatchCount Compare(Texture2D painted, Texture2D goal, Texture2D calculation)
    {
        // The picture must be drawn first, because the chain counted next is taken from it.
        Mismatch(painted, goal, calculation);
        // The total covers the smaller levels as well, so it exceeds the texture's own texel
        // count: a 4x4 texture with levels down to 1x1 gives 16 + 4 + 1 = 21.
        return Count(calculation.GetMipChain().texels);
    }

    /// <summary>
    /// Returns all ones in each lane with a colour byte over the limit and zero in the others.
    /// Bytes 129, 0, 0, 255 compare to 0xFF0000FF, mask to 0x000000FF, and being non-zero yield
    /// 0xFFFFFFFF.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> BrightLanes(Vector256<uint> texels, Vector256<byte> limit, Vector256<uint> rgb)
    {
        var over = Vector256.GreaterThan(texels.AsByte(), limit).AsUInt32() & rgb;
        return ~Vector256.Equals(over, Vector256<uint>.Zero);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<uint> BrightLanes(Vector512<uint> texels, Vector512<byte> limit, Vector512<uint> rgb)
    {
        var over = Vector512.GreaterThan(texels.AsByte(), limit).AsUInt32() & rgb;
        return ~Vector512.Equals(over, Vector512<uint>.Zero);
    }

    /// <summary>
    /// Scalar counterpart of BrightLanes; the two must agree, or a count would depend on the
    /// hardware and on where a run is split.
    /// </summary>
    private static bool IsBright(uint texel) =>
        (texel & 0xFF) > BrightAbove || ((texel >> 8) & 0xFF) > BrightAbove || ((texel >> 16) & 0xFF) > BrightAbove;
}
