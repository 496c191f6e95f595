namespace DipDye.Platform.Tests.Core;

public class LifecycleTests
{
    // Each scenario builds a small hierarchy, runs some frames and returns what was logged, frame by frame ("|" between frames).
    private static readonly Dictionary<string, Func<Engine, List<string>, Action>> Scenarios = new()
    {
        ["parent and child wake parent first, start before the first update"] = (engine, log) =>
        {
            var p = engine.Create("P");
            p.Record(log);
            engine.Child("C", p).Record(log);
            return () => engine.Steps(2, log);
        },
        ["an inactive parent keeps its children asleep until activated"] = (engine, log) =>
        {
            var p = engine.Create("P");
            p.SetActive(false);
            p.Record(log);
            engine.Child("C", p).Record(log);
            return () =>
            {
                engine.Steps(1, log);
                p.SetActive(true);
                engine.Steps(1, log);
            };
        },
        ["deactivating a parent disables children first and reactivating does not start again"] = (engine, log) =>
        {
            var p = engine.Create("P");
            p.Record(log);
            engine.Child("C", p).Record(log);
            return () =>
            {
                engine.Steps(1, log);
                p.SetActive(false);
                engine.Steps(1, log);
                p.SetActive(true);
                engine.Steps(1, log);
            };
        },
        ["destroy asked between frames: no more updates, disabled then destroyed at the frame end, leaves first"] = (engine, log) =>
        {
            var p = engine.Create("P");
            p.Record(log);
            engine.Child("C", p).Record(log);
            return () =>
            {
                engine.Steps(1, log);
                engine.Destroy(p);
                engine.Steps(2, log);
            };
        },
        ["a component added during Update starts next frame"] = (engine, log) =>
        {
            var p = engine.Create("P");
            p.Record(log, onUpdate: r =>
            {
                r.OnUpdate = null;
                engine.Create("N").Record(log);
            });
            return () => engine.Steps(2, log);
        },
        ["a disabled component misses Update but keeps its Start"] = (engine, log) =>
        {
            var p = engine.Create("P");
            var r = p.Record(log);
            return () =>
            {
                engine.Steps(1, log);
                r.enabled = false;
                engine.Steps(1, log);
                r.enabled = true;
                engine.Steps(1, log);
            };
        },
    };

    public static TheoryData<string, string> Cases() => new()
    {
        {
            "parent and child wake parent first, start before the first update",
            "P.Awake P.OnEnable C.Awake C.OnEnable | P.Start C.Start P.Update C.Update P.LateUpdate C.LateUpdate | P.Update C.Update P.LateUpdate C.LateUpdate"
        },
        {
            "an inactive parent keeps its children asleep until activated",
            "| P.Awake P.OnEnable C.Awake C.OnEnable | P.Start C.Start P.Update C.Update P.LateUpdate C.LateUpdate"
        },
        {
            "deactivating a parent disables children first and reactivating does not start again",
            "P.Awake P.OnEnable C.Awake C.OnEnable | P.Start C.Start P.Update C.Update P.LateUpdate C.LateUpdate C.OnDisable P.OnDisable | P.OnEnable C.OnEnable | P.Update C.Update P.LateUpdate C.LateUpdate"
        },
        {
            "destroy asked between frames: no more updates, disabled then destroyed at the frame end, leaves first",
            "P.Awake P.OnEnable C.Awake C.OnEnable | P.Start C.Start P.Update C.Update P.LateUpdate C.LateUpdate | C.OnDisable P.OnDisable C.OnDestroy P.OnDestroy |"
        },
        {
            "a component added during Update starts next frame",
            "P.Awake P.OnEnable | P.Start P.Update N.Awake N.OnEnable P.LateUpdate | N.Start P.Update N.Update P.LateUpdate N.LateUpdate"
        },
        {
            "a disabled component misses Update but keeps its Start",
            "P.Awake P.OnEnable | P.Start P.Update P.LateUpdate P.OnDisable | P.OnEnable | P.Update P.LateUpdate"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CallbacksRunInEngineOrder(string scenario, string expected)
    {
        var engine = Fixture.NewEngine();
        var log = new List<string>();
        var run = Scenarios[scenario](engine, log);
        run();
        Assert.Equal(expected, string.Join(' ', log));
    }
}
