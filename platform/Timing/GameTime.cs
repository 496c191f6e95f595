namespace DipDye.Platform;

/// <summary>
/// Game time (scaled, can be paused with a zero scale) and real time. Headless runs feed a fixed
/// step for both, so tests and demos are deterministic; a window feeds the real frame time.
/// </summary>
public sealed class GameTime
{
    /// <summary>Longest step a single frame may take in game time; a stall does not teleport animations.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>
    /// Slack when comparing a clock with a wait given in float seconds: 0.1f is a little over 0.1,
    /// and without slack a wait of six 60 Hz frames would end on the seventh.
    /// </summary>
    internal const double WaitTolerance = 1e-5;

    private double _time;
    private double _unscaledTime;
    private double _realtime;

    public float timeScale { get; set; } = 1f;

    public float deltaTime { get; private set; }

    public float unscaledDeltaTime { get; private set; }

    public float time => (float)_time;

    public double timeAsDouble => _time;

    public float unscaledTime => (float)_unscaledTime;

    public double unscaledTimeAsDouble => _unscaledTime;

    /// <summary>Seconds since the engine started, counted from the host's real clock (or the fixed step headless).</summary>
    public float realtimeSinceStartup => (float)_realtime;

    public double realtimeAsDouble => _realtime;

    public int frameCount { get; private set; }

    internal void Advance(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta))
        {
            realDelta = 0;
        }
        _realtime += realDelta;
        double unscaled = Math.Min(realDelta, MaximumDeltaTime);
        unscaledDeltaTime = (float)unscaled;
        _unscaledTime += unscaled;
        double scaled = unscaled * Math.Max(0f, timeScale);
        deltaTime = (float)scaled;
        _time += scaled;
        frameCount++;
    }
}
