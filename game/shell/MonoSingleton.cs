using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// Base of every scene-wide manager: one instance per type, found in the loaded scenes or created
/// on first use. Types that register at creation survive scene loads and destroy late duplicates.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    private static T? m_Instance;
    private static bool _isInitialized;

    static MonoSingleton() => SingletonRegistry.Add(static () =>
    {
        m_Instance = null;
        _isInitialized = false;
        isTemporaryInstance = false;
    });

    public static bool isTemporaryInstance { get; private set; }

    /// <summary>Whether this type records itself when created (false for types with their own creation handler).</summary>
    protected virtual bool RegistersAtCreation => true;

    public static T? instance
    {
        get
        {
            if (m_Instance is null)
            {
                var engine = GameHost.engine;
                m_Instance = engine.FindObjectOfType<T>();
                if (m_Instance is null)
                {
                    engine.Console.LogWarning("No instance of " + typeof(T).Name + ", a temporary one is created.");
                    isTemporaryInstance = true;
                    m_Instance = engine.Create("Temp Instance of " + typeof(T).Name).AddComponent<T>();
                    if (m_Instance is null)
                    {
                        engine.Console.LogError("Problem during the creation of " + typeof(T).Name);
                    }
                }
                if (!_isInitialized && m_Instance is not null)
                {
                    _isInitialized = true;
                    m_Instance.Init();
                }
            }
            return m_Instance;
        }
    }

    /// <summary>The recorded instance or one found in the scenes; never creates a temporary one.</summary>
    public static T? existing => m_Instance ?? (GameHost.hasEngine ? GameHost.engine.FindObjectOfType<T>() : null);

    /// <summary>True when an instance is recorded, without creating one.</summary>
    public static bool hasInstance => m_Instance is not null;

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
        if (m_Instance is null)
        {
            m_Instance = (T)this;
        }
        else if (!ReferenceEquals(m_Instance, this))
        {
            Debug.LogError("Another instance of " + GetType().Name + " is already exist! Destroying self...");
            engine.Destroy(this);
            return;
        }
        if (_isInitialized)
        {
            return;
        }
        engine.DontDestroyOnLoad(gameObject);
        _isInitialized = true;
        Init();
    }

    protected override void OnApplicationQuit() => m_Instance = null;
}
