using System.Runtime.CompilerServices;
using DipDye.Platform;

namespace KivoSdk;

/// <summary>
/// The engine the SDK lives in. The composition root binds it once; a test binds a fresh engine of its own.
/// The binding follows the code that made it (its thread, its awaits, the frames it steps), so engines bound
/// by tests running side by side never see each other's singletons.
/// </summary>
public static class KivoRuntime
{
    private static readonly AsyncLocal<KivoContext?> s_bound = new();
    private static readonly ConditionalWeakTable<Engine, KivoContext> s_byEngine = new();

    /// <summary>
    /// The SDK's state for the bound engine. Before any binding it is an engine-less one of this flow's own, so
    /// that what is handed in before the binding (device facts) reaches no other flow.
    /// </summary>
    public static KivoContext Context => s_bound.Value ??= new KivoContext(null);

    public static Engine? Current => Context.Engine;

    /// <summary>True while a bound engine runs; after it quits, component singletons are no longer created.</summary>
    public static bool IsRunning => Context is { Engine: not null, Quitting: false };

    /// <summary>Binds the SDK to <paramref name="engine"/> with a fresh state: every singleton of a previous binding is forgotten.</summary>
    public static KivoContext Bind(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var context = new KivoContext(engine);
        context.KeepDeviceParts(Context);
        s_bound.Value = context;
        s_byEngine.AddOrUpdate(engine, context);
        engine.Quitting += () => context.Quitting = true;
        return context;
    }

    /// <summary>The state of the latest binding of <paramref name="engine"/>, for code that is handed the engine; null when it was never bound.</summary>
    public static KivoContext? For(Engine engine) =>
        s_byEngine.TryGetValue(engine, out var context) ? context : null;

    /// <summary>Unbinds and forgets every singleton; used by tests between cases.</summary>
    public static void Reset() => s_bound.Value = new KivoContext(null);
}
