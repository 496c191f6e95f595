namespace DipDye.Platform;

/// <summary>
/// The comparison count as a job: each batch counts its slice and adds to one total, so the frame that
/// needs the answer only waits for the workers. Read <see cref="result"/> after the handle completes.
/// </summary>
public sealed class BrightCountJob(ReadOnlyMemory<Color32> texels) : IJobParallelFor
{
    private int _bright;

    public int length => texels.Length;

    public MismatchCount result
    {
        get
        {
            int bright = Volatile.Read(ref _bright);
            return new MismatchCount(bright, texels.Length - bright);
        }
    }

    public void Execute(int startIndex, int count) =>
        Interlocked.Add(ref _bright, PaintComparison.CountBright(texels.Span.Slice(startIndex, count)));
}
