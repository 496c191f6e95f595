namespace DipDye.Platform;

/// <summary>
/// How a host turns one real frame into engine steps under a time scale: a faster game takes more steps
/// of the same size rather than longer ones, so animations and the demo see the frame times they would
/// at normal speed; a slower one takes one shorter step.
/// </summary>
public readonly record struct FrameSteps(int count, double each)
{
    public const double MaximumTimeScale = 64;

    public static FrameSteps For(double realDelta, double timeScale)
    {
        if (!(timeScale > 0) || double.IsInfinity(timeScale))
        {
            timeScale = 1;
        }
        timeScale = Math.Min(timeScale, MaximumTimeScale);
        // A scale of 4.0000001 from a float is still four steps.
        int count = timeScale <= 1 ? 1 : (int)Math.Ceiling(timeScale - 1e-6);
        return new FrameSteps(count, realDelta * timeScale / count);
    }
}
