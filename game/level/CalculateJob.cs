using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// The mismatch count of one comparison: [0] texels with r, g or b above 128, [1] the others. Batches add
/// their share, so the count runs on every worker and the frame that reads it only waits for them.
/// </summary>
public sealed class CalculateJob : IJobParallelFor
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

    /// <summary>The whole count in one go.</summary>
    public void Execute() => Execute(0, colors.Length);

    public void Execute(int startIndex, int count)
    {
        int bright = PaintComparison.CountBright(colors.Span.Slice(startIndex, count));
        Interlocked.Add(ref ColorInts[0], bright);
        Interlocked.Add(ref ColorInts[1], count - bright);
    }
}
