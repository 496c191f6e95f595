namespace DipDye.Platform;

/// <summary>
/// The comparison pass on the workers, in slices: a game keeps one and draws with it whenever the painted
/// texture changes. Reused between passes, so a pass allocates nothing.
/// </summary>
public sealed class MismatchPass : IJobParallelFor
{
    public const int BatchTexels = 64 * 1024;

    private Color32[]? _painted;
    private Color32[]? _goal;
    private Color32[]? _result;

    /// <summary>Draws the mismatch picture of <paramref name="painted"/> and <paramref name="goal"/> into <paramref name="calculation"/>.</summary>
    public void Run(Texture2D painted, Texture2D goal, Texture2D calculation, JobRunner jobs)
    {
        if (goal.width != painted.width || goal.height != painted.height)
        {
            PaintComparison.Mismatch(painted, goal, calculation);
            return;
        }
        if (calculation.width != painted.width || calculation.height != painted.height)
        {
            calculation.Resize(painted.width, painted.height);
        }
        _painted = painted.PixelArray;
        _goal = goal.PixelArray;
        _result = calculation.PixelArray;
        try
        {
            jobs.Run(this, _result.Length, BatchTexels);
        }
        finally
        {
            _painted = _goal = _result = null;
        }
        calculation.Apply();
    }

    void IJobParallelFor.Execute(int startIndex, int count) =>
        PaintComparison.Mismatch(_painted.AsSpan(startIndex, count), _goal.AsSpan(startIndex, count), _result.AsSpan(startIndex, count));
}
