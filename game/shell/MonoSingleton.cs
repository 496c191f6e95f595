using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// Base of every scene-wide manager: one instance per type, found in the loaded scenes or created
/// on first use. Types that register at creation survive scene loads and destroy late duplicates.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    // The registration of one run (GameHost's scope).
    private sealed class Registration
    {
        public T? instance;
        public bool initialized;
        public bool temporary;
    }

    private static Registration Held => GameHost.scope.parts.Get<Registration>();

    // The run this component's engine plays, when one does.
    private Registration? Own => GameHost.For(engine)?.parts.Get<Registration>();

    public static bool isTemporaryInstance => Held.temporary;

    /// <summary>Whether this type records itself when created (false for types with their own creation handler).</summary>
    protected virtual bool RegistersAtCreation => true;

    public static T? instance
    {
        get
        {
            var held = Held;
            if (held.instance is null)
            {
                var engine = GameHost.engine;
                held.instance = engine.FindObjectOfType<T>();
                if (held.instance is null)
                {
                    engine.Console.LogWarning("No instance of " + typeof(T).Name + ", a temporary one is created.");
                    held.temporary = true;
                    held.instance = engine.Create("Temp Instance of " + typeof(T).Name).AddComponent<T>();
                    if (held.instance is null)
                    {
                        engine.Console.LogError("Problem during the creation of " + typeof(T).Name);
                    }
                }
                if (!held.initialized && held.instance is not null)
                {
                    held.initialized = true;
                    held.instance.Init();
                }
            }
            return held.instance;
        }
    }

    /// <summary>The recorded instance or one found in the scenes; never creates a temporary one.</summary>
    public static T? existing => Held.instance ?? (GameHost.hasEngine ? GameHost.engine.FindObjectOfType<T>() : null);

    /// <summary>True when an instance is recorded, without creating one.</summary>
    public static bool hasInstance => Held.instance is not null;

    /// <summary>One-time set-up of the recorded instance.</summary>
    protected virtual void Init()
    {
    }

    protected override void Awake()
    {
        if (RegistersAtCreation)
        {
            Register();
        }
    }

    private void Register()
    {
        var held = Own ?? Held;
        if (held.instance is null)
        {
            held.instance = (T)this;
        }
        else if (!ReferenceEquals(held.instance, this))
        {
            Debug.LogError("Another instance of " + GetType().Name + " is already exist! Destroying self...");
            engine.Destroy(this);
            return;
        }
        if (held.initialized)
        {
            return;
        }
        engine.DontDestroyOnLoad(gameObject);
        held.initialized = true;
        Init();
    }

    protected override void OnApplicationQuit() => (Own ?? Held).instance = null;
}
