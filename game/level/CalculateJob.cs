using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// The mismatch count of one comparison: [0] texels with r, g or b above 128, [1] the others. Batches add
/// their share, so the count runs on every worker and the frame that reads it only waits for them.
/// </summary>
public sealed class CalculateJob : IJobParallelFor, ITexelCount
{
    public const int BatchSize = 64 * 1024;

    public int[] ColorInts = new int[3];
    public ReadOnlyMemory<Color32> colors;

    /// <summary>Clears the counters and points the job at the next texels, so one job serves every comparison.</summary>
    public CalculateJob For(ReadOnlyMemory<Color32> texels)
    {
        Array.Clear(ColorInts);
        colors = texels;
        return this;
    }

    /// <summary>
    /// Points the job at texels already counted (the read-back counts as it builds the chain), so it has
    /// nothing left to run: <paramref name="bright"/> of them mismatch.
    /// </summary>
    public CalculateJob Counted(ReadOnlyMemory<Color32> texels, int bright)
    {
        colors = texels;
        ColorInts[0] = bright;
        ColorInts[1] = texels.Length - bright;
        ColorInts[2] = 0;
        return this;
    }

    /// <summary>The mismatching texels of a run, for the read-back that counts while it builds the chain.</summary>
    int ITexelCount.Count(ReadOnlySpan<Color32> texels) => PaintComparison.CountBright(texels);

    int ITexelCount.CopyAndCount(ReadOnlySpan<Color32> from, Span<Color32> to) => PaintComparison.CopyCountingBright(from, to);

    /// <summary>The whole count in one go.</summary>
    public void Execute() => Execute(0, colors.Length);

    public void Execute(int startIndex, int count)
    {
        int bright = PaintComparison.CountBright(colors.Span.Slice(startIndex, count));
        Interlocked.Add(ref ColorInts[0], bright);
        Interlocked.Add(ref ColorInts[1], count - bright);
    }
}
