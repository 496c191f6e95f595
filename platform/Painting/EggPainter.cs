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

    /// <summary>The fill over raw texels; every mask must have one bit per texel.</summary>
    public static void Fill(Span<Color32> texels, Color32 color, ReadOnlySpan<CoverageMask> stencilsOnEgg)
    {
        int words = CoverageMask.WordsFor(texels.Length);
        foreach (var mask in stencilsOnEgg)
        {
            if (mask.bits.Length != words || mask.width * mask.height != texels.Length)
            {
                throw new ArgumentException($"Mask of {mask.bits.Length * 64L} texels for {texels.Length} texels.", nameof(stencilsOnEgg));
            }
        }
        Span<ulong> scratch = stackalloc ulong[BlockTexels / 64];
        for (int start = 0; start < texels.Length; start += BlockTexels)
        {
            int length = Math.Min(BlockTexels, texels.Length - start);
            int end = start + length;
            var block = texels.Slice(start, length);
            int blockWords = CoverageMask.WordsFor(length);
            int firstWord = start >> 6;
            int touching = 0;
            CoverageMask? only = null;
            foreach (var mask in stencilsOnEgg)
            {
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
            scoped ReadOnlySpan<ulong> covered;
            if (touching == 1)
            {
                covered = only!.bits.Slice(firstWord, blockWords);
            }
            else
            {
                var merged = scratch[..blockWords];
                merged.Clear();
                foreach (var mask in stencilsOnEgg)
                {
                    if (mask.firstCovered < end && mask.endCovered > start)
                    {
                        OrInto(merged, mask.bits.Slice(firstWord, blockWords));
                    }
                }
                covered = merged;
            }
            Blend(block, covered, color.Packed);
        }
    }

    private static void OrInto(Span<ulong> into, ReadOnlySpan<ulong> mask)
    {
        for (int i = 0; i < into.Length; i++)
        {
            into[i] |= mask[i];
        }
    }

    // Covered texels keep their value, open ones take the paint. Runs of one kind skip the blend.
    private static void Blend(Span<Color32> block, ReadOnlySpan<ulong> covered, uint paint)
    {
        ref uint dst = ref Unsafe.As<Color32, uint>(ref MemoryMarshal.GetReference(block));
        int n = block.Length;
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var color = Vector256.Create(paint);
            var lanes = Vector256.Create(1u, 2u, 4u, 8u, 16u, 32u, 64u, 128u);
            for (; i <= n - 32; i += 32)
            {
                uint bits = (uint)(covered[i >> 6] >> (i & 63));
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
                for (int k = 0; k < 4; k++)
                {
                    var keep = Vector256.Equals(Vector256.Create((bits >> (8 * k)) & 0xFF) & lanes, lanes);
                    Vector256.ConditionalSelect(keep, Vector256.LoadUnsafe(ref at, (nuint)(8 * k)), color).StoreUnsafe(ref at, (nuint)(8 * k));
                }
            }
        }
        else if (Vector128.IsHardwareAccelerated)
        {
            var color = Vector128.Create(paint);
            var lanes = Vector128.Create(1u, 2u, 4u, 8u);
            for (; i <= n - 32; i += 32)
            {
                uint bits = (uint)(covered[i >> 6] >> (i & 63));
                if (bits == uint.MaxValue)
                {
                    continue;
                }
                ref uint at = ref Unsafe.Add(ref dst, i);
                for (int k = 0; k < 8; k++)
                {
                    var keep = Vector128.Equals(Vector128.Create((bits >> (4 * k)) & 0xF) & lanes, lanes);
                    Vector128.ConditionalSelect(keep, Vector128.LoadUnsafe(ref at, (nuint)(4 * k)), color).StoreUnsafe(ref at, (nuint)(4 * k));
                }
            }
        }
        for (; i < n; i++)
        {
            if (((covered[i >> 6] >> (i & 63)) & 1) == 0)
            {
                Unsafe.Add(ref dst, i) = paint;
            }
        }
    }
}
