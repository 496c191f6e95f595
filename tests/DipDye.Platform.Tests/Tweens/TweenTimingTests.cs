/*
 * Checks when tweens start, loop, finish and report errors by stepping a headless engine through
 * exact amounts of game time. Each test starts a tween on the shared box, usually through ToTen,
 * runs the clock, then compares the box with a value worked out by hand. One frame is 0.125 s, so
 * quarter and half seconds land on whole frames and the results need little or no tolerance. xUnit
 * builds a new instance for each test, so the clock and the box start fresh.
 */
namespace DipDye.Platform.Tests.Tweens;

public class TweenTimingTests
{
    private readonly TweenClock _clock = new();
    private readonly Box _box = new();

    /// <summary>
    /// The tween reads and writes the shared box, which starts at 0. The ease stays OutQuad unless
    /// the caller changes it, so tests that expect proportional values must ask for Ease.Linear.
    /// </summary>
    private FloatTween ToTen(float duration = 1f) =>
        _clock.Tweens.To(() => _box.value, v => _box.value = v, 10f, duration);

    [Fact]
    public void DelayedTweenReadsItsStartWhenTheDelayEnds()
    {
        var events = new List<string>();
        ToTen().WithEase(Ease.Linear).WithDelay(0.5f)
            .OnStart(() => events.Add($"start {_box.value}"))
            .OnComplete(() => events.Add("complete"));

        _clock.Run(0.25f);
        // The start must be read after this write: halfway from 4 to 10 is 7, while a start
        // captured at creation would give 5.
        _box.value = 4f; // someone else moves the value during the delay
        _clock.Run(0.25f);
        Assert.Equal(["start 4"], events);
        Assert.Equal(4f, _box.value);

        _clock.Run(0.5f);
        Assert.Equal(7f, _box.value, 4);
        _clock.Run(0.5f);
        Assert.Equal(10f, _box.value);
        Assert.Equal(["start 4", "complete"], events);
        Assert.Equal(0, _clock.Tweens.Count);
    }

    [Fact]
    public void DefaultEaseIsOutQuad()
    {
        var t = ToTen();
        _clock.Run(0.5f);
        Assert.Equal(Ease.OutQuad, t.Ease);
        // OutQuad at half time gives 1 - 0.5 * 0.5 = 0.75 of the way, so 7.5 instead of the linear
        // 5.
        Assert.Equal(7.5f, _box.value, 4);
    }

    /// <summary>
    /// A cycle lasts 1 s. Yoyo at 1.25 s is a quarter of the way back, so 7.5; Incremental at 1.5 s
    /// is one full 10 plus half of the next, so 15. The row at 5 s shows that a finished tween
    /// holds its last value.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 1.5f, 5f)]
    [InlineData(LoopType.Restart, 2, 2f, 10f)]
    [InlineData(LoopType.Yoyo, 2, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2, 2f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 3f, 10f)]
    [InlineData(LoopType.Incremental, 3, 1.5f, 15f)]
    [InlineData(LoopType.Incremental, 3, 3f, 30f)]
    [InlineData(LoopType.Incremental, 3, 5f, 30f)]
    public void LoopsPlayTheirCycles(LoopType type, int loops, float at, float expected)
    {
        int steps = 0;
        int completions = 0;
        ToTen().WithEase(Ease.Linear).WithLoops(loops, type)
            .OnStepComplete(() => steps++)
            .OnComplete(() => completions++);
        _clock.Run(at);
        Assert.Equal(expected, _box.value, 4);
        // With 1 s cycles the loop count is also the total length in seconds, so the counts are
        // checked only in rows that reach the end.
        if (at >= loops)
        {
            Assert.Equal(loops, steps);
            Assert.Equal(1, completions);
        }
    }

    [Fact]
    public void EndlessLoopsKeepGoing()
    {
        int steps = 0;
        var t = ToTen().WithEase(Ease.Linear).WithLoops(-1).OnStepComplete(() => steps++);
        _clock.Run(10.5f);
        Assert.True(t.IsActive);
        Assert.Equal(10, steps);
        Assert.Equal(5f, _box.value, 3);
    }

    [Fact]
    public void RelativeEndIsAddedToTheStart()
    {
        _box.value = 3f;
        ToTen().Relative().WithEase(Ease.Linear);
        _clock.Run(1f);
        Assert.Equal(13f, _box.value);
    }

    [Fact]
    public void FromShowsTheGivenValueAtOnceAndEndsAtTheCurrentOne()
    {
        _box.value = 2f;
        ToTen().WithEase(Ease.Linear).From();
        // No frame has run yet, so From itself must write the 10; the tween then travels from 10
        // back to 2 and passes 6 halfway.
        Assert.Equal(10f, _box.value);
        _clock.Run(0.5f);
        Assert.Equal(6f, _box.value, 4);
        _clock.Run(0.5f);
        Assert.Equal(2f, _box.value);
    }

    [Fact]
    public void SpeedBasedTakesDistanceOverSpeed()
    {
        // AtSpeed turns the 5 from seconds into units per second: a distance of 10 at speed 5
        // takes 2 s.
        var t = ToTen(duration: 5f).AtSpeed().WithEase(Ease.Linear);
        _clock.Run(1f);
        Assert.Equal(5f, _box.value, 4);
        Assert.Equal(2f, t.Duration);
        _clock.Run(1f);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void UnscaledTweenIgnoresTheTimeScale()
    {
        var other = new Box();
        ToTen().Unscaled().WithEase(Ease.Linear);
        _clock.Tweens.To(() => other.value, v => other.value = v, 10f, 1f);
        // With game time frozen, only the unscaled tween may move; the second tween is the control
        // that has to stay at 0.
        _clock.Engine.Time.timeScale = 0f;
        _clock.Run(0.5f);
        Assert.Equal(5f, _box.value, 4);
        Assert.Equal(0f, other.value);
    }

    [Fact]
    public void IntTweenCountsInWholeNumbers()
    {
        int shown = 0;
        var seen = new List<int>();
        _clock.Tweens.To(() => shown, v => shown = v, 185, 0.5f).OnUpdate(() => seen.Add(shown));
        _clock.Run(0.5f);
        Assert.Equal(185, shown);
        Assert.Equal(seen.Order(), seen);
        // Half a second is four frames, and the last one shows 185, so at least two of the three
        // before it must show a value in between.
        Assert.True(seen.Count(v => v > 0 && v < 185) >= 2);
    }

    [Fact]
    public void PauseHoldsAndPlayResumesRestartGoesBack()
    {
        var t = ToTen().WithEase(Ease.Linear).WithId("pulse");
        _clock.Run(0.25f);
        t.Pause();
        // A paused tween does not count as tweening under its id, though it can still be resumed.
        Assert.False(_clock.Tweens.IsTweening("pulse"));
        _clock.Run(1f);
        Assert.Equal(2.5f, _box.value, 4);
        t.Play();
        _clock.Run(0.25f);
        Assert.Equal(5f, _box.value, 4);
        t.Restart();
        // Restart writes the start value at once, without waiting for a frame.
        Assert.Equal(0f, _box.value);
        _clock.Run(1f);
        Assert.Equal(10f, _box.value);
    }

    [Fact]
    public void CallbackExceptionsAreLoggedAndTheTweenCarriesOn()
    {
        int completions = 0;
        ToTen(0.5f)
            .OnUpdate(() => throw new InvalidOperationException("boom"))
            .OnComplete(() => completions++);
        _clock.Run(1f);
        Assert.Equal(10f, _box.value);
        Assert.Equal(1, completions);
        // The 0.5 s tween updates in four frames and throws once in each; the remaining four
        // frames of the run add nothing because it has completed.
        Assert.Equal(4, _clock.Engine.Console.ExceptionCount);
    }

    [Fact]
    public void SetterExceptionStopsOnlyThatTween()
    {
        _clock.Tweens.To(() => 0f, _ => throw new InvalidOperationException("bad target"), 1f, 1f);
        ToTen(0.5f);
        _clock.Run(1f);
        Assert.Equal(10f, _box.value);
        // Unlike a throwing callback, a throwing setter ends its tween: one exception is logged
        // instead of one per frame, and the runner is left empty.
        Assert.Equal(1, _clock.Engine.Console.ExceptionCount);
        Assert.Equal(0, _clock.Tweens.Count);
    }

    [Fact]
    public void TweenStartedInACallbackBeginsNextFrame()
    {
        var second = new Box();
        ToTen(0.5f).OnComplete(() =>
            _clock.Tweens.To(() => second.value, v => second.value = v, 1f, 0.25f).WithEase(Ease.Linear));
        _clock.Run(0.5f);
        // The second tween is created during the last frame of this run and must not advance in
        // it. One later frame covers 0.125 of its 0.25 s, which gives 0.5.
        Assert.Equal(0f, second.value);
        _clock.Run(0.125f);
        Assert.Equal(0.5f, second.value, 4);
    }
}
