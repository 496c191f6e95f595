using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// The running engine and the game's random source, for the scene-wide singletons and static
/// helpers that have no component of their own to ask. Set once by the composition root.
/// </summary>
public static class GameHost
{
    private static Engine? _engine;

    public static Engine engine
    {
        get => _engine ?? throw new InvalidOperationException("The game host has no engine yet.");
        set => _engine = value;
    }

    public static bool hasEngine => _engine is not null;

    /// <summary>The remote-config service the boot scene seeds and fetches.</summary>
    public static RemoteConfigService? remoteConfig { get; set; }

    /// <summary>The platform's analytics service ("corrupt_remote_data" goes there).</summary>
    public static PlatformAnalytics? platformAnalytics { get; set; }

    /// <summary>The game's random generator; seeded from the command line so demo runs repeat.</summary>
    public static Random random { get; set; } = new(1);

    /// <summary>Forgets every singleton and event subscription; for tests and for a restart in the same process.</summary>
    public static void Reset(Engine? newEngine = null, int seed = 1)
    {
        SingletonRegistry.ResetAll();
        GameEventManager.ClearAll();
        UIContext.Reset();
        _engine = newEngine;
        random = new Random(seed);
        remoteConfig = newEngine is null ? null : new RemoteConfigService(newEngine, null);
        platformAnalytics = newEngine is null ? null : new PlatformAnalytics(newEngine);
    }
}
