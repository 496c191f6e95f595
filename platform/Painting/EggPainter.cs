/*
 * Paints a colour into an egg texture while leaving stencilled texels as they were. The texture
 * overload of Fill checks mask dimensions and hands the raw texels to the span overload, which
 * checks byte counts and then walks the texels in blocks. For each block it picks the masks whose
 * covered range overlaps it: none means a plain fill, one is read in place, several are merged by
 * OrInto. Blend then applies the paint. Blend's vector paths rely on mask bytes being exactly 0 or
 * 0xFF, as CoverageMask builds them.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace DipDye.Platform;

/// <summary>
/// The paint fill: every texel no stencil on the egg covers takes the paint colour. The game's dips, the
/// goal pictures of the asset forge and the tests all paint through here, so a stored solution reproduces
/// its goal exactly. Allocation-free: the stencils' masks are merged block by block on the stack.
/// </summary>
public static class EggPainter
{
    // Small enough to stay in L1 next to the texels it guards.
    private const int BlockTexels = 4096;

    /// <summary>Paints <paramref name="color"/> onto every texel of <paramref name="target"/> that no mask covers, then marks it changed.</summary>
    public static void Fill(Texture2D target, Color32 color, ReadOnlySpan<CoverageMask> stencilsOnEgg)
    {
        foreach (var mask in stencilsOnEgg)
        {
            // Both sides are compared because equal texel counts are not enough: a 512x2048 mask
            // has as many bytes as a 1024x1024 texture, so it would pass the span overload's check
            // and land on the wrong rows.
            if (mask.width != target.width || mask.height != target.height)
            {
                throw new ArgumentException($"A {mask.width}x{mask.height} mask cannot cover the {target.width}x{target.height} texture {target.name}.", nameof(stencilsOnEgg));
            }
        }
        Fill(target.pixels, color, stencilsOnEgg);
        target.Apply();
    }

    /// <summary>The fill over raw texels; every mask must have one byte per texel.</summary>
    public static void Fill(Span<Color32> texels, Color32 color, ReadOnlySpan<CoverageMask> stencilsOnEgg)
    {
        foreach (var mask in stencilsOnEgg)
        {
            // The block slices below need this equality. It also stops a mask emptied by
            // TakeBytes, which keeps its width and height but has no bytes left. All masks are
            // checked before the first write, so a refusal leaves the texels untouched.
            if (mask.bytes.Length != texels.Length)
            {
                throw new ArgumentException($"Mask of {mask.bytes.Length} texels for {texels.Length} texels.", nameof(stencilsOnEgg));
            }
        }
        // Allocated once outside the loop, since stack memory is only released when the method
        // returns.
        Span<byte> scratch = stackalloc byte[BlockTexels];
        for (int start = 0; start < texels.Length; start += BlockTexels)
        {
            // The last block may be short: 10000 texels give blocks of 4096, 4096 and 1808.
            int length = Math.Min(BlockTexels, texels.Length - start);
            int end = start + length;
            var block = texels.Slice(start, length);
            int touching = 0;
            CoverageMask? only = null;
            foreach (var mask in stencilsOnEgg)
            {
                // Overlap test of two half-open ranges. A mask covering nothing has endCovered 0
                // and so never touches a block. On a 1024x1024 texture a top-half picture covers
                // nothing before index 524288, so the first 128 blocks skip it.
                if (mask.firstCovered < end && mask.endCovered > start)
                {
                    touching++;
                    only = mask;
                }
            }
            if (touching == 0)
            {
                block.Fill(color);
                continue;
            }
            scoped ReadOnlySpan<byte> covered;
            if (touching == 1)
            {
                covered = only!.bytes.Slice(start, length);
            }
            else
            {
                var merged = scratch[..length];
                // The scratch still holds the previous merge, and OR can only add coverage, so
                // stale bytes would block paint here.
                merged.Clear();
                foreach (var mask in stencilsOnEgg)
                {
                    if (mask.firstCovered < end && mask.endCovered > start)
                    {
                        OrInto(merged, mask.bytes.Slice(start, length));
                    }
                }
                covered = merged;
            }
            Blend(block, covered, color.Packed);
        }
    }

    /// <summary>
    /// Reads and writes without bounds checks, so mask must be at least as long as into. The loops
    /// share i, each taking what the wider one left: with 256-bit vectors, 1808 bytes are 56 steps
    /// of 32 and one of 16.
    /// </summary>
    private static void OrInto(Span<byte> into, ReadOnlySpan<byte> mask)
    {
        ref byte dst = ref MemoryMarshal.GetReference(into);
        ref byte src = ref MemoryMarshal.GetReference(mask);
        int n = into.Length;
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            for (; i <= n - Vector256<byte>.Count; i += Vector256<byte>.Count)
            {
                (Vector256.LoadUnsafe(ref dst, (nuint)i) | Vector256.LoadUnsafe(ref src, (nuint)i)).StoreUnsafe(ref dst, (nuint)i);
            }
        }
        for (; i <= n - Vector128<byte>.Count; i += Vector128<byte>.Count)
        {
            (Vector128.LoadUnsafe(ref dst, (nuint)i) | Vector128.LoadUnsafe(ref src, (nuint)i)).StoreUnsafe(ref dst, (nuint)i);
        }
        for (; i < n; i++)
        {
            Unsafe.Add(ref dst, i) |= Unsafe.Add(ref src, i);
        }
    }

    // Covered texels keep their value, open ones take the paint. Runs of one kind skip the blend.
    private static void Blend(Span<Color32> block, ReadOnlySpan<byte> covered, uint paint)
    {
        ref uint dst = ref Unsafe.As<Color32, uint>(ref MemoryMarshal.GetReference(block));
        // Signed on purpose: widening copies the sign bit, so 0xFF becomes 0xFFFFFFFF and selects
        // a whole texel. Unsigned bytes would widen to 0x000000FF and keep only one of its four
        // channels.
        ref sbyte mask = ref Unsafe.As<byte, sbyte>(ref MemoryMarshal.GetReference(covered));
        int n = block.Length;
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var color = Vector256.Create(paint);
            for (; i <= n - 32; i += 32)
            {
                var m = Vector256.LoadUnsafe(ref mask, (nuint)i);
                // One bit per mask byte, so all ones means 32 covered texels with nothing to
                // write, and zero means 32 open ones.
                uint bits = m.ExtractMostSignificantBits();
                if (bits == uint.MaxValue)
                {
                    continue;
                }
                ref uint at = ref Unsafe.Add(ref dst, i);
                if (bits == 0)
                {
                    color.StoreUnsafe(ref at, 0);
                    color.StoreUnsafe(ref at, 8);
                    color.StoreUnsafe(ref at, 16);
                    color.StoreUnsafe(ref at, 24);
                    continue;
                }
                // Two widenings turn 32 bytes into four vectors of eight 32-bit masks, in order,
                // so m0 belongs to texels 0 to 7 and m3 to 24 to 31.
                var (lo, hi) = Vector256.Widen(m);
                var (m0, m1) = Vector256.Widen(lo);
                var (m2, m3) = Vector256.Widen(hi);
                Vector256.ConditionalSelect(m0.AsUInt32(), Vector256.LoadUnsafe(ref at, 0), color).StoreUnsafe(ref at, 0);
                Vector256.ConditionalSelect(m1.AsUInt32(), Vector256.LoadUnsafe(ref at, 8), color).StoreUnsafe(ref at, 8);
                Vector256.ConditionalSelect(m2.AsUInt32(), Vector256.LoadUnsafe(ref at, 16), color).StoreUnsafe(ref at, 16);
                Vector256.ConditionalSelect(m3.AsUInt32(), Vector256.LoadUnsafe(ref at, 24), color).StoreUnsafe(ref at, 24);
            }
        }
        else if (Vector128.IsHardwareAccelerated)
        {
            var color = Vector128.Create(paint);
            for (; i <= n - 16; i += 16)
            {
                var m = Vector128.LoadUnsafe(ref mask, (nuint)i);
                uint bits = m.ExtractMostSignificantBits();
                // Sixteen bytes set only the low 16 bits, so full coverage is 0xFFFF here.
                if (bits == 0xFFFF)
                {
                    continue;
                }
                ref uint at = ref Unsafe.Add(ref dst, i);
                var (lo, hi) = Vector128.Widen(m);
                var (m0, m1) = Vector128.Widen(lo);
                var (m2, m3) = Vector128.Widen(hi);
                Vector128.ConditionalSelect(m0.AsUInt32(), Vector128.LoadUnsafe(ref at, 0), color).StoreUnsafe(ref at, 0);
                Vector128.ConditionalSelect(m1.AsUInt32(), Vector128.LoadUnsafe(ref at, 4), color).StoreUnsafe(ref at, 4);
                Vector128.ConditionalSelect(m2.AsUInt32(), Vector128.LoadUnsafe(ref at, 8), color).StoreUnsafe(ref at, 8);
                Vector128.ConditionalSelect(m3.AsUInt32(), Vector128.LoadUnsafe(ref at, 12), color).StoreUnsafe(ref at, 12);
            }
        }
        // Takes the remainder, up to 31 texels after the 256-bit loop, or the whole block without
        // vector hardware.
        for (; i < n; i++)
        {
            if (Unsafe.Add(ref mask, i) == 0)
            {
                Unsafe.Add(ref dst, i) = paint;
            }
        }
    }
}
