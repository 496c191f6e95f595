/*
 * Checks in which frame a routine goes on after each kind of wait, and what ends a routine early.
 * NewHost gives an engine that has already run frame 1 and a Host to own the routines. Marks is
 * the usual routine body: it writes down the frame number at its start and after each wait, so a
 * test compares a list of frames. A routine started straight from a test takes its first step in
 * frame 1, while StartInFrame starts it inside Update of frame 2.
 */
using System.Collections;

namespace DipDye.Platform.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component
    {
        public Action? NextUpdate { get; set; }

        protected internal override void Update()
        {
            // The action is taken out before it runs, so it runs once, and one that sets
            // NextUpdate again has its new action kept for the following frame.
            var run = NextUpdate;
            NextUpdate = null;
            run?.Invoke();
        }
    }

    /// <summary>Starts the routine from inside Update of the next frame (frame 2).</summary>
    private static void StartInFrame(Engine engine, Host host, IEnumerator body)
    {
        host.NextUpdate = () => host.StartRoutine(body);
        engine.Steps(1);
    }

    private static (Engine Engine, Host Host) NewHost()
    {
        var engine = Fixture.NewEngine();
        var host = engine.Create("host").AddComponent<Host>();
        engine.Steps(1);
        return (engine, host);
    }

    /// <summary>Records the frame each step of the routine runs in.</summary>
    private static IEnumerator Marks(Engine engine, List<int> frames, params object?[] waits)
    {
        // An iterator's body does not run until its first step, so this is the frame the routine
        // starts in, not the one Marks was called in. With n waits a finished routine leaves n + 1
        // entries.
        frames.Add(engine.Time.frameCount);
        foreach (var w in waits)
        {
            yield return w;
            frames.Add(engine.Time.frameCount);
        }
    }

    /// <summary>
    /// At 60 frames a second 0.5 s is 30 frames (2 to 32), 0.1 s is 6 (2 to 8) and 0.25 s is 15 (2
    /// to 17). The float 0.1f is a hair more than 0.1, yet the wait must end after six frames, not
    /// seven.
    /// </summary>
    public static TheoryData<string, int[]> WaitCases() => new()
    {
        // Started in Update of frame 2; the list is the frames each step ran in.
        { "null", [2, 3, 4] },
        { "seconds 0.5", [2, 32] },
        { "seconds 0.1", [2, 8] },
        { "realtime 0.25", [2, 17] },
        { "end of frame", [2, 2] },
        { "until frame 5", [2, 5] },
        // The nested routine's first step runs at once, and the outer one goes on in the frame it ends.
        { "nested", [2, 2, 3, 4, 4] },
    };

    /// <summary>
    /// The waits are built for one engine, since "until frame 5" reads its frame count. The last
    /// arm serves "nested": the inner routine writes to the same list as the outer one, so their
    /// steps appear interleaved.
    /// </summary>
    private static object?[] Waits(Engine engine, string name, List<int> frames) => name switch
    {
        "null" => [null, null],
        "seconds 0.5" => [new WaitForSeconds(0.5f)],
        "seconds 0.1" => [new WaitForSeconds(0.1f)],
        "realtime 0.25" => [new WaitForSecondsRealtime(0.25f)],
        "end of frame" => [WaitForEndOfFrame.Instance],
        "until frame 5" => [new WaitUntil(() => engine.Time.frameCount >= 5)],
        _ => [Marks(engine, frames, null, null)],
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void WaitsResumeOnTheRightFrame(string wait, int[] expected)
    {
        var (engine, host) = NewHost();
        var frames = new List<int>();
        StartInFrame(engine, host, Marks(engine, frames, Waits(engine, wait, frames)));
        // Runs to frame 42, well past the latest expected resume at 32, so a surplus step would
        // show in the list too.
        engine.Steps(40);
        Assert.Equal(expected, frames);
    }

    [Fact]
    public void GameTimeWaitsStopWhileTheTimeScaleIsZeroAndRealTimeWaitsDoNot()
    {
        var (engine, host) = NewHost();
        var game = new List<int>();
        var real = new List<int>();
        host.StartRoutine(Marks(engine, game, new WaitForSeconds(0.1f)));
        host.StartRoutine(Marks(engine, real, new WaitForSecondsRealtime(0.1f)));
        engine.Time.timeScale = 0f;
        engine.Steps(30);
        Assert.Equal([1], game);
        // The real-time wait ends six frames after frame 1 although game time stands still.
        Assert.Equal([1, 7], real);

        engine.Time.timeScale = 1f;
        engine.Steps(6);
        // Frames 2 to 31 added no game time, so the whole 0.1 s is still to come: six frames after
        // 31 is 37.
        Assert.Equal([1, 37], game);
    }

    [Fact]
    public void EndOfFrameResumesAfterTheFrameIsDrawn()
    {
        var (engine, host) = NewHost();
        var order = new List<string>();
        engine.FrameReady += () => order.Add("draw");
        IEnumerator Body()
        {
            order.Add("start");
            yield return WaitForEndOfFrame.Instance;
            order.Add("after draw");
        }
        StartInFrame(engine, host, Body());
        engine.Steps(1);
        // Frame 2 gives the first three entries and frame 3 the last "draw". Frame 1 leaves none,
        // as it ran inside NewHost before the handler was added.
        Assert.Equal(["start", "draw", "after draw", "draw"], order);
    }

    [Fact]
    public void WaitingOnAnotherRoutineResumesWhenItEnds()
    {
        var (engine, host) = NewHost();
        var inner = new List<int>();
        var outer = new List<int>();
        // Here the wait is on the handle of a routine that is already running, unlike the "nested"
        // case, which yields a body not yet started.
        var other = host.StartRoutine(Marks(engine, inner, null, null, null));
        host.StartRoutine(Marks(engine, outer, other));
        engine.Steps(5);
        Assert.Equal([1, 2, 3, 4], inner);
        Assert.Equal([1, 4], outer);
    }

    public static TheoryData<string> StopCases() => new()
    {
        "handle", "owner", "deactivate owner object", "destroy owner object", "destroy owner component",
    };

    [Theory]
    [MemberData(nameof(StopCases))]
    public void StoppedRoutinesNeverStepAgain(string how)
    {
        var (engine, host) = NewHost();
        var frames = new List<int>();
        bool finished = false;
        var routine = host.StartRoutine(Marks(engine, frames, null, null, null, null));
        routine.Finished += () => finished = true;
        // Frame 2 adds the second mark, so the routine is stopped in the middle, with waits left.
        engine.Steps(1);
        switch (how)
        {
            case "handle": host.StopRoutine(routine); break;
            case "owner": host.StopAllRoutines(); break;
            case "deactivate owner object": host.gameObject.SetActive(false); break;
            case "destroy owner object": engine.Destroy(host.gameObject); break;
            default: engine.Destroy(host); break;
        }
        // A frame passes before the object is activated again, so the later steps also show that
        // activation does not revive a routine stopped by deactivation.
        engine.Steps(1);
        host.gameObject.SetActive(true);
        engine.Steps(5);

        Assert.Equal([1, 2], frames);
        Assert.False(routine.IsRunning);
        // Finished is raised for a routine that was stopped, not just for one that ran to its end.
        Assert.True(finished);
        Assert.Equal(0, engine.Routines.Count);
    }

    [Fact]
    public void RoutineOnAnInactiveOwnerDoesNotStartAndAThrowingRoutineIsLoggedAndEnds()
    {
        var (engine, host) = NewHost();
        host.gameObject.SetActive(false);
        // The cast makes null the single wait; a bare null would be taken as the waits array
        // itself.
        Assert.False(host.StartRoutine(Marks(engine, [], (object?)null)).IsRunning);
        host.gameObject.SetActive(true);

        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
        var r = host.StartRoutine(Throws());
        // The first step already ran in frame 1, so the throw comes in frame 2. Steps must return
        // normally, and the second frame shows that the routine is not stepped into a second
        // exception.
        engine.Steps(2);
        Assert.False(r.IsRunning);
        Assert.Equal(1, engine.Console.ExceptionCount);
    }

    [Fact]
    public void DelayedDestroyUsesGameTime()
    {
        var (engine, _) = NewHost();
        var go = engine.Create("fx");
        engine.Destroy(go, 0.5f);
        // 0.5 s is 30 frames: after 29 the object must still live, and the next one ends it.
        engine.Steps(29);
        Assert.False(go.isDead);
        engine.Steps(1);
        Assert.True(go.isDead);
    }
}
