using System.Diagnostics.CodeAnalysis;

namespace KivoSdk;

/// <summary>
/// A component singleton on its own scene object ("_Kivo_" + type name) that survives scene loads.
/// A component placed by a template registers itself when it wakes, so first access never makes a second one.
/// </summary>
public abstract class AutoSingletonMono<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors)] T>
    : KivoBehaviour where T : AutoSingletonMono<T>
{
    private static T? s_instance;

    static AutoSingletonMono() => KivoRuntime.OnReset(() => s_instance = null);

    /// <summary>The instance, created on first access while the application runs; null otherwise.</summary>
    public static T? Instance
    {
        get
        {
            if (s_instance is { } live && (live.isDestroyed || !ReferenceEquals(live.engine, KivoRuntime.Current)))
            {
                s_instance = null;
            }
            if (s_instance is null && KivoRuntime.IsRunning)
            {
                var go = KivoRuntime.Current!.Create("_Kivo_" + typeof(T).Name);
                go.AddComponent((T)Activator.CreateInstance(typeof(T), nonPublic: true)!);
            }
            return s_instance;
        }
    }

    /// <summary>The instance if one is alive in the bound engine; unlike <see cref="Instance"/> this never makes one.</summary>
    public static T? Existing => s_instance is { isDestroyed: false } live && ReferenceEquals(live.engine, KivoRuntime.Current) ? live : null;

    /// <summary>True for every SDK singleton; a subclass that must die with its scene says false.</summary>
    protected virtual bool SurvivesSceneLoads => true;

    protected override void Awake()
    {
        if (s_instance is { isDestroyed: false } existing && ReferenceEquals(existing.engine, engine))
        {
            // A second copy is left alone: neither registered nor destroyed.
            return;
        }
        s_instance = (T)this;
        if (SurvivesSceneLoads)
        {
            engine.DontDestroyOnLoad(gameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    protected override void OnApplicationQuit()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }
}
