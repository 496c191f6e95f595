using System.Diagnostics.CodeAnalysis;

namespace KivoSdk;

/// <summary>
/// A component singleton on its own scene object ("_Kivo_" + type name) that survives scene loads.
/// A component placed by a template registers itself when it wakes, so first access never makes a second one.
/// </summary>
public abstract class AutoSingletonMono<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors)] T>
    : KivoBehaviour where T : AutoSingletonMono<T>
{
    /// <summary>The instance, created on first access while the application runs; null otherwise.</summary>
    public static T? Instance
    {
        get
        {
            var context = KivoRuntime.Context;
            var registration = context.Part<Registration>();
            if (registration.instance is { } live && (live.isDestroyed || !ReferenceEquals(live.engine, context.Engine)))
            {
                registration.instance = null;
            }
            if (registration.instance is null && KivoRuntime.IsRunning)
            {
                var go = context.Engine!.Create("_Kivo_" + typeof(T).Name);
                go.AddComponent((T)Activator.CreateInstance(typeof(T), nonPublic: true)!);
            }
            return registration.instance;
        }
    }

    /// <summary>The instance if one is alive in the bound engine; unlike <see cref="Instance"/> this never makes one.</summary>
    public static T? Existing => In(KivoRuntime.Context);

    /// <summary>The instance alive in <paramref name="context"/>, for code that is handed its binding; never makes one.</summary>
    public static T? In(KivoContext context) =>
        context.Part<Registration>().instance is { isDestroyed: false } live && ReferenceEquals(live.engine, context.Engine) ? live : null;

    // The binding this component's engine belongs to, null when the engine was never bound.
    private Registration? OwnRegistration => KivoRuntime.For(engine)?.Part<Registration>();

    /// <summary>True for every SDK singleton; a subclass that must die with its scene says false.</summary>
    protected virtual bool SurvivesSceneLoads => true;

    protected override void Awake()
    {
        var registration = OwnRegistration;
        if (registration is null || registration.instance is { isDestroyed: false } existing && ReferenceEquals(existing.engine, engine))
        {
            // A second copy is left alone: neither registered nor destroyed.
            return;
        }
        registration.instance = (T)this;
        if (SurvivesSceneLoads)
        {
            engine.DontDestroyOnLoad(gameObject);
        }
    }

    protected override void OnDestroy()
    {
        Forget();
    }

    protected override void OnApplicationQuit()
    {
        Forget();
    }

    private void Forget()
    {
        if (OwnRegistration is { } registration && ReferenceEquals(registration.instance, this))
        {
            registration.instance = null;
        }
    }

    private sealed class Registration
    {
        public T? instance;
    }
}
