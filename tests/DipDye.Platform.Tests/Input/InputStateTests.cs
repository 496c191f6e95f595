/*
 * Feeds pointer and key events to the engine's input and checks what game code can read frame by
 * frame. Events wait in Input until a frame begins, through engine.Step or directly through
 * BeginFrame, and a press and its release are spread over separate frames so that polling code
 * sees both. Events carry window positions with y counted from the top, while reads and pointer
 * targets get screen positions with y from the bottom, so on the 960-high test window y becomes
 * 960 - y. Probe, Panel and CountingTarget record what a component or a pointer target is told.
 */
using System.Numerics;

namespace DipDye.Platform.Tests.Input;

public class InputStateTests
{
    private static Engine NewEngine() => new(new EngineOptions { Headless = true, ScreenWidth = 540, ScreenHeight = 960 });

    /// <summary>
    /// Polls inside Update, so the list holds what a component sees during the frame rather than
    /// what is left after Step returns.
    /// </summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Seen = [];

        protected internal override void Update()
        {
            var input = engine.Input;
            if (input.GetMouseButtonDown(0))
            {
                Seen.Add($"down@{input.mousePosition.X},{input.mousePosition.Y}");
            }
            if (input.GetMouseButtonUp(0))
            {
                Seen.Add($"up@{input.mousePosition.X},{input.mousePosition.Y}");
            }
        }
    }

    [Fact]
    public void QuickTapIsSeenAsDownThenUpOnConsecutiveFrames()
    {
        var engine = NewEngine();
        var probe = engine.Create("probe").AddComponent<Probe>();
        engine.Step(1 / 60.0);

        // Two presses and two releases all arrive before one frame. They need four frames to be
        // seen apart; the fifth step would show an edge reported twice.
        engine.Input.Feed(PointerEvent.Down(100, 60));
        engine.Input.Feed(PointerEvent.Up(100, 60));
        engine.Input.Feed(PointerEvent.Down(10, 900));
        engine.Input.Feed(PointerEvent.Move(200, 500));
        engine.Input.Feed(PointerEvent.Up(200, 500));
        for (int i = 0; i < 5; i++)
        {
            engine.Step(1 / 60.0);
        }

        // Window y 60 from the top of a 960-pixel window is screen y 900 from the bottom.
        // The drag's press is seen where it went down, not where the pointer went next.
        Assert.Equal(["down@100,900", "up@100,900", "down@10,60", "up@200,460"], probe.Seen);
    }

    [Fact]
    public void ButtonStateHoldsBetweenPressAndRelease()
    {
        var engine = NewEngine();
        var input = engine.Input;
        input.Feed(PointerEvent.Down(5, 5));
        engine.Step(1 / 60.0);
        Assert.True(input.GetMouseButton(0) && input.GetMouseButtonDown(0));

        // Nothing is fed here: the down edge lasts one frame, while the held state stays until a
        // release.
        engine.Step(1 / 60.0);
        Assert.True(input.GetMouseButton(0));
        Assert.False(input.GetMouseButtonDown(0));

        input.Feed(PointerEvent.Move(50, 70));
        input.Feed(PointerEvent.Up(60, 80));
        engine.Step(1 / 60.0);
        Assert.False(input.GetMouseButton(0));
        Assert.True(input.GetMouseButtonUp(0));
        Assert.Equal(new Vector2(60, 960 - 80), input.mousePosition);
    }

    [Fact]
    public void KeysLatchLikeButtonsAndCountAsAnyKeyDown()
    {
        var engine = NewEngine();
        var input = engine.Input;
        // PressKey queues both the press and the release, so one call gives a down frame and then
        // an up frame.
        input.PressKey(KeyCode.Escape);
        engine.Step(1 / 60.0);
        Assert.True(input.GetKeyDown(KeyCode.Escape) && input.GetKey(KeyCode.Escape) && input.anyKeyDown);
        Assert.False(input.GetKeyUp(KeyCode.Escape));

        engine.Step(1 / 60.0);
        Assert.True(input.GetKeyUp(KeyCode.Escape));
        Assert.False(input.GetKey(KeyCode.Escape) || input.anyKeyDown);

        // A repeat of a held key is not a second press.
        input.Feed(KeyEvent.Press(KeyCode.A));
        input.Feed(KeyEvent.Press(KeyCode.A));
        engine.Step(1 / 60.0);
        // The first step takes the press. If the repeat had been queued as a press of its own,
        // GetKeyDown would be true in this second one.
        engine.Step(1 / 60.0);
        Assert.True(input.GetKey(KeyCode.A));
        Assert.False(input.GetKeyDown(KeyCode.A));
    }

    // Shift+Tab typed quickly: the shift goes down, the tab goes down, and the shift is let go before the frame that
    // takes the tab. In the frame the tab goes down the shift is still held; it is let go in the next.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AKeyLetGoAfterAnotherWentDownIsStillHeldInTheFrameThatOneGoesDown(bool tabWasJustLetGo)
    {
        var engine = NewEngine();
        var input = engine.Input;
        if (tabWasJustLetGo)
        {
            // The tab before it: its release is still waiting when the next shift+tab comes in.
            input.PressKey(KeyCode.Tab);
            engine.Step(1 / 60.0);
        }
        input.Feed(KeyEvent.Press(KeyCode.LeftShift));
        input.Feed(KeyEvent.Press(KeyCode.Tab));
        input.Feed(KeyEvent.Release(KeyCode.LeftShift));
        input.Feed(KeyEvent.Release(KeyCode.Tab));
        var seen = new List<(bool tabDown, bool shiftHeld)>();
        // Four frames leave room for the earlier tab's release, the new presses and both releases,
        // whichever case runs.
        for (int i = 0; i < 4; i++)
        {
            engine.Step(1 / 60.0);
            seen.Add((input.GetKeyDown(KeyCode.Tab), input.GetKey(KeyCode.LeftShift)));
        }
        // Shows that the tab's press was seen at all; without it the next check could pass on a
        // run where the tab never went down.
        Assert.Contains((true, true), seen);
        Assert.DoesNotContain((true, false), seen);
        Assert.False(input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.Tab));
    }

    [Fact]
    public void TouchesFollowFingersThroughTheirPhases()
    {
        var engine = NewEngine();
        var input = engine.Input;
        input.Feed(PointerEvent.Down(10, 10, pointerId: 0));
        input.Feed(PointerEvent.Down(20, 20, pointerId: 1));
        engine.Step(1 / 60.0);
        Assert.Equal(2, input.touchCount);
        Assert.All(input.touches, t => Assert.Equal(TouchPhase.Began, t.phase));

        input.Feed(PointerEvent.Move(30, 20, pointerId: 1));
        engine.Step(1 / 60.0);
        // A finger that got no event this frame stays in the list as Stationary instead of
        // dropping out.
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).phase);
        // Window (20,20) to (30,20) is screen (20,940) to (30,940), hence a delta of (10,0).
        Assert.Equal(new Touch(1, new Vector2(30, 940), new Vector2(10, 0), TouchPhase.Moved), input.GetTouch(1));

        input.Feed(PointerEvent.Up(10, 10, pointerId: 0));
        engine.Step(1 / 60.0);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).phase);
        // An ended touch is listed for one frame and then removed. GetTouch takes a list index,
        // not a finger id, so finger 1 moves down to index 0.
        engine.Step(1 / 60.0);
        Assert.Equal(1, input.touchCount);
        Assert.Equal(1, input.GetTouch(0).fingerId);
    }

    [Fact]
    public void SecondFingerIsIgnoredWithMultiTouchOff()
    {
        var engine = NewEngine();
        engine.Input.multiTouchEnabled = false;
        // Pointer id 1 is the second finger even though no first one is down; the id decides, not
        // the number of touches.
        engine.Input.Feed(PointerEvent.Down(10, 10, pointerId: 1));
        engine.Step(1 / 60.0);
        Assert.Equal(0, engine.Input.touchCount);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void LookupsOutOfRangeLogInsteadOfThrowing(int index)
    {
        var engine = NewEngine();
        var errors = new List<string>();
        engine.Console.LineWritten += l => errors.Add(l.Message);
        // No touch exists, so both 5 and -1 are out of range. The caller gets a touch that reads
        // as Ended, and a button that reads as not held, with one logged error for each call.
        Assert.Equal(TouchPhase.Ended, engine.Input.GetTouch(index).phase);
        Assert.False(engine.Input.GetMouseButton(index));
        Assert.Equal(2, errors.Count);
    }

    /// <summary>
    /// Claims the part of the screen from minY upwards and keeps each event in order. Positions
    /// here are screen positions, so a high minY means a strip at the top of the window.
    /// </summary>
    private sealed class Panel(float minY) : IPointerTarget
    {
        public readonly List<(PointerPhase, Vector2)> Events = [];

        public bool HitTest(Vector2 screenPosition) => screenPosition.Y >= minY;

        public void OnPointer(PointerPhase phase, int pointerId, Vector2 screenPosition) => Events.Add((phase, screenPosition));
    }

    [Fact]
    public void PointerTargetsHearEventsAndAnswerWhetherThePointerIsOverUI()
    {
        var engine = NewEngine();
        var panel = new Panel(minY: 800);
        engine.Input.AddPointerTarget(panel);

        // Tap takes a window position: y 50 is screen y 910, inside the panel's 800 and up. The
        // later tap at 500 becomes 460 and misses it.
        engine.Input.Tap(new Vector2(100, 50));
        engine.Step(1 / 60.0);
        Assert.True(engine.Input.IsPointerOverUI());
        Assert.True(engine.Input.pressBeganOverUI);
        // The tap's release is held back to this second frame, so the panel has both events only
        // now.
        engine.Step(1 / 60.0);
        Assert.Equal([(PointerPhase.Down, new Vector2(100, 910)), (PointerPhase.Up, new Vector2(100, 910))], panel.Events);

        engine.Input.Tap(new Vector2(100, 500));
        engine.Step(1 / 60.0);
        Assert.False(engine.Input.IsPointerOverUI());
        Assert.False(engine.Input.pressBeganOverUI);
    }

    /// <summary>
    /// The window covers 0 up to but not including 540 by 960, so 540 and 960 are the first values
    /// outside. NaN is false in every ordered comparison, so a test for "below 0 or at least the
    /// width" would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f, 100f)]
    [InlineData(100f, -0.5f)]
    [InlineData(540f, 100f)]
    [InlineData(100f, 960f)]
    [InlineData(float.NaN, 100f)]
    public void PointerEventsOutsideTheWindowAreIgnored(float x, float y)
    {
        var engine = NewEngine();
        var panel = new Panel(minY: 0);
        engine.Input.AddPointerTarget(panel);
        // Gives the pointer a known place, screen (30,920), which the ignored events must leave
        // alone. Its own event is cleared from the panel before the real check.
        engine.Input.Feed(PointerEvent.Move(30, 40));
        engine.Step(1 / 60.0);
        panel.Events.Clear();

        engine.Input.Feed(PointerEvent.Down(x, y));
        engine.Input.Feed(PointerEvent.Move(x, y));
        engine.Input.Feed(PointerEvent.Up(x, y));
        var seen = new List<string>();
        // Several frames are run because a wrongly queued press or release might show up only in a
        // later one.
        for (int i = 0; i < 3; i++)
        {
            engine.Step(1 / 60.0);
            seen.Add($"{engine.Input.GetMouseButtonDown(0)}/{engine.Input.GetMouseButtonUp(0)}/{engine.Input.touchCount}");
        }

        Assert.Equal(["False/False/0", "False/False/0", "False/False/0"], seen);
        Assert.Empty(panel.Events);
        Assert.Equal(new Vector2(30, 920), engine.Input.mousePosition);
    }

    [Fact]
    public void AReleaseOutsideTheWindowCancelsThePressWhereThePointerLastWas()
    {
        var engine = NewEngine();
        var panel = new Panel(minY: 0);
        engine.Input.AddPointerTarget(panel);
        engine.Input.Feed(PointerEvent.Down(30, 40));
        engine.Step(1 / 60.0);
        engine.Input.Feed(PointerEvent.Move(-20, 40));
        // The release cannot be ignored like other outside events, or the button would stay held.
        // It ends the press as a cancel, at the last position inside the window.
        engine.Input.Feed(PointerEvent.Up(-20, 40));
        engine.Step(1 / 60.0);

        // Polling code still gets its up edge; releaseCanceled is what tells it apart from a real
        // release.
        Assert.True(engine.Input.GetMouseButtonUp(0));
        Assert.False(engine.Input.GetMouseButton(0));
        Assert.True(engine.Input.releaseCanceled);
        Assert.Equal(TouchPhase.Canceled, engine.Input.GetTouch(0).phase);
        Assert.Equal(new Vector2(30, 920), engine.Input.mousePosition);
        Assert.Equal([(PointerPhase.Down, new Vector2(30, 920)), (PointerPhase.Cancel, new Vector2(30, 920))], panel.Events);

        // A new press and release inside the window must clear the canceled mark.
        engine.Input.Tap(new Vector2(50, 60));
        engine.Step(1 / 60.0);
        engine.Step(1 / 60.0);
        Assert.False(engine.Input.releaseCanceled);
    }

    [Fact]
    public void ScreenResizeChangesTheWindowToScreenMapping()
    {
        var engine = NewEngine();
        engine.Screen.Resize(800, 600);
        engine.Input.Feed(PointerEvent.Move(10, 100));
        engine.Step(1 / 60.0);
        // The flip uses the current height, 600 - 100, and not the 960 the engine started with.
        // ToWindow must undo it exactly.
        Assert.Equal(new Vector2(10, 500), engine.Input.mousePosition);
        Assert.Equal(new Vector2(10, 100), engine.Screen.ToWindow(engine.Input.mousePosition));
    }

    /// <summary>
    /// Hits nothing yet counts its events, so the total below also shows that targets are told of
    /// events outside their own area. A plain counter is used because a growing list would itself
    /// allocate.
    /// </summary>
    private sealed class CountingTarget : IPointerTarget
    {
        public int Events;

        public bool HitTest(Vector2 screenPosition) => false;

        public void OnPointer(PointerPhase phase, int pointerId, Vector2 screenPosition) => Events++;
    }

    // Every press, move and release goes through the targets and the touches; a frame of play has many of them,
    // so none may leave garbage behind.
    [Fact]
    public void PointerEventsAllocateNothing()
    {
        var engine = NewEngine();
        var targets = new[] { new CountingTarget(), new CountingTarget() };
        foreach (var t in targets)
        {
            engine.Input.AddPointerTarget(t);
        }
        // One round is six events over three frames: two fingers go down, move and lift.
        // BeginFrame is called directly so that the rest of an engine step stays out of the
        // measurement.
        void Play(int rounds)
        {
            for (int i = 0; i < rounds; i++)
            {
                engine.Input.Feed(PointerEvent.Down(100, 60));
                engine.Input.Feed(PointerEvent.Down(300, 400, pointerId: 1));
                engine.Input.BeginFrame();
                engine.Input.Feed(PointerEvent.Move(120, 80));
                engine.Input.Feed(PointerEvent.Move(320, 420, pointerId: 1));
                engine.Input.BeginFrame();
                engine.Input.Feed(PointerEvent.Up(120, 80));
                engine.Input.Feed(PointerEvent.Up(320, 420, pointerId: 1));
                engine.Input.BeginFrame();
            }
        }
        // Warm-up: first calls are compiled and buffers reach their size before anything is
        // measured.
        Play(50);

        // The quietest of a few windows counts, so a one-off allocation of the runtime itself does not fail it.
        long fewest = long.MaxValue;
        for (int window = 0; window < 5; window++)
        {
            // This counter is per thread, so tests running on other threads do not disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Play(100);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
        // 50 warm-up rounds and 5 windows of 100 make 550, with six events each. It proves that
        // the allocation-free run really delivered its events.
        Assert.All(targets, t => Assert.Equal(6 * 550, t.Events));
    }
}
