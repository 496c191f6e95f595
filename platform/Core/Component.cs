using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace DipDye.Platform;

/// <summary>
/// The base of everything that lives on a scene object. Lifecycle callbacks run in the engine's order:
/// Awake, OnEnable, Start (before the first Update), Update, LateUpdate, OnDisable, OnDestroy,
/// plus OnApplicationPause and OnApplicationQuit.
/// </summary>
[DynamicallyAccessedMembers(Lifecycle.TickMethods)]
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform transform => gameObject.transform;

    public Engine engine => gameObject.engine;

    public GameTime Time => gameObject.engine.Time;

    /// <summary>The engine console the game writes its plain log lines to.</summary>
    public EngineConsole Debug => gameObject.engine.Console;

    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            engine.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>False as soon as this component or its object is queued for destroy: it gets no more Start, Update or hits.</summary>
    public bool isActiveAndEnabled => _enabled && !isDestroyed && _gameObject is { activeInHierarchy: true, isDestroyed: false };

    public bool isDestroyed { get; internal set; }

    // Lifecycle state kept for the engine.
    internal bool awoken;
    internal bool started;
    internal bool onEnableCalled;
    internal int updateSlot = -1;

    internal void Bind(GameObject go) => _gameObject = go;

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnApplicationPause(bool paused) { }

    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Starts a timed routine owned by this component; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator? routine) => engine.Routines.Start(routine, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => engine.Routines.StopAll(this);

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        engine.FindObjectOfType<T>(includeInactive);

    public override string ToString() => $"{(_gameObject?.name ?? "?")} ({GetType().Name})";
}
