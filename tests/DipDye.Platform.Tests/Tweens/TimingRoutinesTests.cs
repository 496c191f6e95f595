/*
 * Tests routines written as iterators of float, where each yielded number is the wait in seconds
 * before the next step. Timing.Run takes the first step at once, and later steps happen as the
 * clock advances. Routines can be ended through their handle, their tag, their owner or all
 * together, and ending one must run its finally blocks. The log of each test shows which steps ran
 * and in what order.
 */
namespace DipDye.Platform.Tests.Tweens;

public class TimingRoutinesTests
{
    private readonly TweenClock _clock = new();
    private readonly List<string> _log = [];

    private TimingRoutines Timing => _clock.Engine.Timing;

    private IEnumerator<float> Buttons()
    {
        _log.Add("double");
        yield return 1.5f;
        _log.Add("no thanks");
    }

    /// <summary>
    /// Never ends by itself. The finally block runs only when the iterator is disposed, so "done"
    /// in the log proves that a kill cleaned up properly.
    /// </summary>
    private IEnumerator<float> Ticker(string name, float wait)
    {
        try
        {
            while (true)
            {
                _log.Add(name);
                yield return wait;
            }
        }
        finally
        {
            _log.Add($"{name} done");
        }
    }

    [Fact]
    public void FirstStepRunsAtOnceAndTheNextAfterItsWait()
    {
        var h = Timing.Run(Buttons(), "offer");
        Assert.Equal(["double"], _log);
        // Stops 0.125 short of the 1.5 second wait; the next run reaches it exactly.
        _clock.Run(1.375f);
        Assert.Equal(["double"], _log);
        _clock.Run(0.125f);
        Assert.Equal(["double", "no thanks"], _log);
        Assert.False(h.IsRunning);
        Assert.Equal(0, Timing.Count);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void ZeroNegativeOrNonsenseWaitsResumeNextFrame(float wait)
    {
        Timing.Run(Ticker("t", wait));
        Assert.Single(_log);
        _clock.Run(3 * TweenClock.Step);
        // One step at the start and one for each of the three frames: such waits neither stall the
        // routine nor let it loop within a frame.
        Assert.Equal(4, _log.Count);
    }

    [Fact]
    public void RealClockIgnoresTheTimeScale()
    {
        Timing.Run(Ticker("real", 1f), clock: TimingClock.Real);
        Timing.Run(Ticker("game", 1f));
        _clock.Engine.Time.timeScale = 0f;
        _clock.Run(2f);
        // The real clock ticks at 0, 1 and 2 seconds. With a time scale of 0 the game clock stands
        // still, leaving just the immediate first step.
        Assert.Equal(3, _log.Count(l => l == "real"));
        Assert.Equal(1, _log.Count(l => l == "game"));
    }

    [Fact]
    public void KillByTagHandleOrAllEndsTheRoutinesAndRunsTheirFinally()
    {
        Timing.Run(Ticker("a", 0.25f), "group");
        Timing.Run(Ticker("b", 0.25f), "group");
        var c = Timing.Run(Ticker("c", 0.25f), "other");
        Timing.Run(Ticker("d", 0.25f));

        Assert.Equal(2, Timing.Kill("group"));
        Assert.False(Timing.IsRunning("group"));
        Assert.True(Timing.IsRunning("other"));
        c.Kill();
        // Two went with the group and c through its handle, so only the untagged d is left.
        Assert.Equal(1, Timing.KillAll());
        _clock.Run(1f);
        Assert.Equal(["a", "b", "c", "d", "a done", "b done", "c done", "d done"], _log);
    }

    [Fact]
    public void DestroyedOwnerEndsItsRoutinesQuietly()
    {
        var owner = _clock.Engine.Create("sdk");
        Timing.Run(Ticker("check", 1f), owner: owner);
        _clock.Engine.Destroy(owner);
        _clock.Run(2f);
        // Destroying the owner stops further ticks but still runs the finally block.
        Assert.Equal(["check", "check done"], _log);
        Assert.Empty(_clock.Errors);
    }

    [Fact]
    public void AnExceptionIsLoggedAndEndsOnlyThatRoutine()
    {
        static IEnumerator<float> Broken()
        {
            yield return 0.25f;
            throw new InvalidOperationException("broken");
        }

        Timing.Run(Broken(), "broken");
        Timing.Run(Ticker("fine", 0.25f));
        _clock.Run(1f);
        Assert.Equal(1, _clock.Engine.Console.ExceptionCount);
        Assert.False(Timing.IsRunning("broken"));
        // Steps at 0, 0.25, 0.5, 0.75 and 1 second: the exception next to it costs this routine no
        // tick.
        Assert.Equal(5, _log.Count(l => l == "fine"));
    }

    [Fact]
    public void RoutineStartedDuringTheTickTakesOneStepThatFrame()
    {
        IEnumerator<float> Parent()
        {
            yield return 0f;
            Timing.Run(Ticker("child", 0f));
            yield return 10f;
        }

        Timing.Run(Parent());
        _clock.Run(TweenClock.Step);
        // The child takes its first step inside Run. The same frame must not step it again,
        // although its wait is 0.
        Assert.Equal(["child"], _log);
        _clock.Run(TweenClock.Step);
        Assert.Equal(["child", "child"], _log);
    }

    [Fact]
    public void ARoutineMayKillItsOwnTag()
    {
        IEnumerator<float> Once()
        {
            _log.Add("once");
            // The kill arrives while the routine's own step is still executing, so the code runs
            // on to the next yield and must not be resumed after it.
            Timing.Kill("self");
            yield return 0f;
            _log.Add("never");
        }

        Timing.Run(Once(), "self");
        _clock.Run(0.5f);
        Assert.Equal(["once"], _log);
        Assert.Equal(0, Timing.Count);
        Assert.Empty(_clock.Errors);
    }

    [Fact]
    public void MissingRoutineOrTagIsReportedNotThrown()
    {
        Timing.Run(Ticker("keep", 1f), "keep");
        var h = Timing.Run(null, "empty");
        Assert.False(h.IsRunning);
        // The cast selects the overload that takes a tag. A null tag matches nothing, so it must
        // not end "keep" or the other routines.
        Assert.Equal(0, Timing.Kill((string?)null));
        Assert.True(Timing.IsRunning("keep"));
        Assert.Single(_clock.Errors);
    }
}
