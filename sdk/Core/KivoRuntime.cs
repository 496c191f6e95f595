using DipDye.Platform;

namespace KivoSdk;

/// <summary>
/// The engine the SDK lives in. The engine is an instance, so the SDK's component singletons and its log
/// need to know which one; the composition root binds it once, tests bind a fresh engine each time.
/// </summary>
public static class KivoRuntime
{
    private static readonly List<Action> s_resets = [];
    private static readonly object s_gate = new();
    private static Engine? s_engine;
    private static bool s_quitting;

    public static Engine? Current => s_engine;

    /// <summary>True while a bound engine runs; after it quits, component singletons are no longer created.</summary>
    public static bool IsRunning => s_engine is not null && !s_quitting;

    /// <summary>Binds the SDK to <paramref name="engine"/> and forgets every singleton of a previous engine.</summary>
    public static void Bind(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ResetSingletons();
        s_engine = engine;
        s_quitting = false;
        engine.Quitting += () =>
        {
            if (ReferenceEquals(s_engine, engine))
            {
                s_quitting = true;
            }
        };
    }

    /// <summary>Unbinds and forgets every component singleton; used by tests between cases.</summary>
    public static void Reset()
    {
        ResetSingletons();
        s_engine = null;
        s_quitting = false;
    }

    public static void OnReset(Action reset)
    {
        lock (s_gate)
        {
            s_resets.Add(reset);
        }
    }

    private static void ResetSingletons()
    {
        Action[] resets;
        lock (s_gate)
        {
            resets = [.. s_resets];
        }
        foreach (var reset in resets)
        {
            reset();
        }
    }
}
