using System.Runtime.CompilerServices;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// The running game's scope (engine, random source, services), for the scene-wide singletons and static
/// helpers that have no component of their own to ask. Set once by the composition root; the scope follows
/// the code that set it (its thread, its awaits, the frames it steps), so games started side by side, as
/// tests do, never meet.
/// </summary>
public static class GameHost
{
    private static readonly AsyncLocal<GameScope?> s_scope = new();
    private static readonly ConditionalWeakTable<Engine, GameScope> s_byEngine = new();

    /// <summary>This run's scope; before any reset an engine-less one of this flow's own.</summary>
    public static GameScope scope => s_scope.Value ??= new GameScope(null, 1);

    public static Engine engine
    {
        get => scope.engine ?? throw new InvalidOperationException("The game host has no engine yet.");
        set => Adopt(scope, value);
    }

    public static bool hasEngine => scope.engine is not null;

    /// <summary>The remote-config service the boot scene seeds and fetches.</summary>
    public static RemoteConfigService? remoteConfig
    {
        get => scope.remoteConfig;
        set => scope.remoteConfig = value;
    }

    /// <summary>The platform's analytics service ("corrupt_remote_data" goes there).</summary>
    public static PlatformAnalytics? platformAnalytics
    {
        get => scope.platformAnalytics;
        set => scope.platformAnalytics = value;
    }

    /// <summary>The game's random generator; seeded from the command line so demo runs repeat.</summary>
    public static Random random
    {
        get => scope.random;
        set => scope.random = value;
    }

    /// <summary>The scope of the run that plays in <paramref name="engine"/>, for code handed the engine; null when none does.</summary>
    public static GameScope? For(Engine engine) => s_byEngine.TryGetValue(engine, out var found) ? found : null;

    /// <summary>Starts a new scope: every singleton and event subscription is forgotten; for tests and for a restart in the same process.</summary>
    public static void Reset(Engine? newEngine = null, int seed = 1)
    {
        var fresh = new GameScope(null, seed);
        s_scope.Value = fresh;
        if (newEngine is not null)
        {
            Adopt(fresh, newEngine);
            fresh.remoteConfig = new RemoteConfigService(newEngine, null);
            fresh.platformAnalytics = new PlatformAnalytics(newEngine);
        }
    }

    private static void Adopt(GameScope scope, Engine engine)
    {
        scope.engine = engine;
        s_byEngine.AddOrUpdate(engine, scope);
    }
}
