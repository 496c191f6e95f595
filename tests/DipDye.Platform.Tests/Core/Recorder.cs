/*
 * Gives the engine tests a component that logs its lifecycle calls, and short ways to build and
 * step a headless engine. Record attaches a Recorder to an object and points it at the caller's
 * list, so several objects can share one log in call order. Steps then runs frames and can mark
 * where each begins.
 */
namespace DipDye.Platform.Tests.Core;

/// <summary>Writes "object.Callback" into a shared log for every lifecycle call it receives.</summary>
internal class Recorder : Component
{
    public List<string> Log { get; set; } = [];

    public Action<Recorder>? OnUpdate { get; set; }

    private void Write(string what) => Log.Add($"{gameObject.name}.{what}");

    protected internal override void Awake() => Write("Awake");

    protected internal override void OnEnable() => Write("OnEnable");

    protected internal override void Start() => Write("Start");

    protected internal override void Update()
    {
        Write("Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Write("LateUpdate");

    protected internal override void OnDisable() => Write("OnDisable");

    protected internal override void OnDestroy() => Write("OnDestroy");
}

internal static class Fixture
{
    /// <summary>
    /// Sixty steps make a second, so a wait of 0.5 s is expected to last 30 steps.
    /// </summary>
    public const double Frame = 1.0 / 60.0;

    public static Engine NewEngine() => new(new EngineOptions { Headless = true });

    public static Recorder Record(this GameObject go, List<string> log, Action<Recorder>? onUpdate = null) =>
        go.AddComponent<Recorder>(r =>
        {
            // Set in the callback and not on the returned component, so that Awake and OnEnable
            // already write to the caller's list.
            r.Log = log;
            r.OnUpdate = onUpdate;
        });

    public static GameObject Child(this Engine engine, string name, GameObject parent) => engine.Create(name, parent.transform);

    /// <summary>Steps frames; with a log, marks each frame start with "|".</summary>
    public static void Steps(this Engine engine, int frames, List<string>? log = null)
    {
        for (int i = 0; i < frames; i++)
        {
            log?.Add("|");
            engine.Step(Frame);
        }
    }
}
