using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// What one run of the game keeps: its engine, random source and services, and the parts the scene-wide
/// singletons, the event hub and the screen registry hang on. <see cref="GameHost.Reset"/> starts a new one,
/// so nothing of an earlier run, or of another run beside it, leaks in.
/// </summary>
public sealed class GameScope
{
    internal GameScope(Engine? engine, int seed)
    {
        this.engine = engine;
        random = new Random(seed);
    }

    public Engine? engine { get; internal set; }

    public Random random { get; set; }

    public RemoteConfigService? remoteConfig { get; set; }

    public PlatformAnalytics? platformAnalytics { get; set; }

    /// <summary>The state of the run's static faces, one object per type.</summary>
    public PartTable parts { get; } = new();
}
