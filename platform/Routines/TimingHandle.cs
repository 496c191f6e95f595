namespace DipDye.Platform;

/// <summary>A running timing routine. Keep it to kill that one routine; tags kill groups.</summary>
public sealed class TimingHandle
{
    private readonly TimingRoutines _scheduler;

    internal TimingHandle(TimingRoutines scheduler, IEnumerator<float> body, string? tag, object? owner, TimingClock clock)
    {
        _scheduler = scheduler;
        Body = body;
        Tag = tag;
        Owner = owner;
        Clock = clock;
    }

    public string? Tag { get; }

    /// <summary>A component or game object whose destruction ends the routine quietly.</summary>
    public object? Owner { get; }

    public TimingClock Clock { get; }

    public bool IsRunning { get; private set; } = true;

    internal IEnumerator<float> Body { get; }

    internal double resumeAt;
    internal int lastStepFrame = -1;

    public void Kill() => _scheduler.Kill(this);

    internal void End()
    {
        if (!IsRunning)
        {
            return;
        }
        IsRunning = false;
        try
        {
            // Runs the iterator's finally blocks.
            Body.Dispose();
        }
        catch (Exception ex)
        {
            _scheduler.Engine.Console.LogException(ex, $"timing routine {Tag ?? "untagged"} (dispose)");
        }
    }
}
