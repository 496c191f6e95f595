/*
 * Tests the ways a tween can end early: through its own Kill, by id, by target, from inside its
 * own callback, or because its target was destroyed. Most tests record callbacks in _events, since
 * the order and number of "complete" and "kill" matter as much as the final value. A plain kill
 * leaves the value where it is, a completing kill first jumps to the end, and a destroyed target
 * ends the tween without any callback.
 */
using System.Numerics;

namespace DipDye.Platform.Tests.Tweens;

public class KillTests
{
    private readonly TweenClock _clock = new();
    private readonly Box _box = new();
    private readonly List<string> _events = [];

    /// <summary>
    /// Moves the box linearly to 10, so with the default duration a box that starts at 0 holds ten
    /// times the elapsed seconds.
    /// </summary>
    private FloatTween Watched(float duration = 1f) =>
        _clock.Tweens.To(() => _box.value, v => _box.value = v, 10f, duration).WithEase(Ease.Linear)
            .OnComplete(() => _events.Add("complete"))
            .OnKill(() => _events.Add("kill"));

    [Theory]
    [InlineData(false, 2.5f, new[] { "kill" })]
    [InlineData(true, 10f, new[] { "complete", "kill" })]
    public void KillStopsWhereItIsOrJumpsToTheEnd(bool complete, float expected, string[] events)
    {
        var t = Watched();
        _clock.Run(0.25f);
        t.Kill(complete);
        // Running on after the kill shows that nothing moves the value or raises a callback any
        // more.
        _clock.Run(1f);
        Assert.Equal(expected, _box.value, 4);
        Assert.Equal(events, _events);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void CompletingKillOfADelayedTweenStillStartsFromTheCurrentValue()
    {
        _box.value = 1f;
        // The delay is still running at the kill, so the tween has not yet read its start. It must
        // read 1 now, go to 10 and come back to 1.
        var t = Watched().WithLoops(2, LoopType.Yoyo).WithDelay(5f);
        _clock.Run(0.25f);
        t.Kill(complete: true);
        // Two yoyo cycles end where they began.
        Assert.Equal(1f, _box.value);
        Assert.Equal(["complete", "kill"], _events);
    }

    [Fact]
    public void KillByIdOrTargetTouchesOnlyThoseTweens()
    {
        var owner = new object();
        var other = new Box();
        Watched().WithId("levelController");
        Watched().WithTarget(owner);
        var survivor = _clock.Tweens.To(() => other.value, v => other.value = v, 1f, 1f).WithId("oldEgg");

        Assert.True(_clock.Tweens.IsTweening("levelController"));
        Assert.Equal(1, _clock.Tweens.Kill("levelController"));
        Assert.False(_clock.Tweens.IsTweening("levelController"));
        Assert.Equal(1, _clock.Tweens.Kill(owner, complete: true));
        // The first "kill" comes from the id, without completion; the pair after it comes from the
        // owner.
        Assert.Equal(["kill", "complete", "kill"], _events);
        Assert.True(survivor.IsActive);
        Assert.True(_clock.Tweens.IsTweening("oldEgg"));
    }

    [Fact]
    public void KillFromItsOwnCompletionReportsTheKillOnce()
    {
        FloatTween? t = null;
        // The variable is declared beforehand because the lambda needs it. This handler is added
        // to the one from Watched, and its completing kill must not raise "complete" a second
        // time.
        t = Watched(0.25f).OnComplete(() => t!.Kill(complete: true));
        _clock.Run(0.5f);
        Assert.Equal(["complete", "kill"], _events);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void NonsenseDurationLogsAndPlaysAsInstant(float duration)
    {
        Watched(duration);
        // A single step is enough, so the nonsense duration neither blocks the tween nor stretches
        // it.
        _clock.Run(TweenClock.Step);
        Assert.Equal(10f, _box.value);
        Assert.Equal(["complete", "kill"], _events);
        Assert.Single(_clock.Errors);
    }

    [Fact]
    public void NumericIdsMatchByValue()
    {
        // Each 1000 is boxed into its own object, so comparing ids by reference would find
        // nothing.
        Watched().WithId(1000);
        Assert.Equal(1, _clock.Tweens.Kill(1000));
    }

    [Fact]
    public void KillingTransformTweensWithCompleteLeavesTheBumpAtItsEnd()
    {
        var bucket = _clock.NewObject("bucket");
        bucket.ScaleTo(1.05f, 0.25f).WithEase(Ease.Linear);
        bucket.ScaleTo(1f, 0.25f).WithDelay(0.25f).WithEase(Ease.Linear);
        _clock.Run(0.125f);
        // The first tween is half way and the second is still delayed. They must complete in the
        // order they were made, to 1.05 and then 1; the reverse would leave the bucket enlarged.
        Assert.Equal(2, bucket.KillTweens(complete: true));
        Assert.False(_clock.Tweens.IsTweening(bucket));
        Assert.Equal(Vector3.One, bucket.localScale);
    }

    [Fact]
    public void DestroyedTargetStopsQuietly()
    {
        var egg = _clock.NewObject("egg");
        var seqBox = new Box();
        egg.MoveTo(new Vector3(10, 0, 0), 1f).WithEase(Ease.Linear)
            .OnUpdate(() => _events.Add("update"))
            .OnComplete(() => _events.Add("complete"))
            .OnKill(() => _events.Add("kill"));
        // The sequence mixes a tween on the egg with one on an unrelated box; losing the egg must
        // end the whole sequence, box tween included.
        var seq = _clock.Tweens.Sequence()
            .Append(egg.ScaleTo(2f, 1f))
            .Join(_clock.Tweens.To(() => seqBox.value, v => seqBox.value = v, 1f, 1f))
            .OnComplete(() => _events.Add("sequence complete"));

        _clock.Run(0.5f);
        // Forgets the updates from before the destruction, so whatever is recorded from here on is
        // an error.
        _events.Clear();
        _clock.Engine.Destroy(egg.gameObject);
        _clock.Run(1f);

        // Joined into one string so that a failure shows the unexpected events themselves.
        Assert.Equal("", string.Join("|", _events));
        Assert.Equal("", string.Join("|", _clock.Errors));
        Assert.False(seq.IsActive);
        Assert.Equal(0, _clock.Tweens.Count);
    }

    [Fact]
    public void DestroyedComponentTargetStopsQuietly()
    {
        var host = _clock.NewObject("screen");
        var graphic = host.gameObject.AddComponent<Tinted>();
        graphic.FadeTo(0f, 1f).OnComplete(() => _events.Add("complete"));
        _clock.Run(0.25f);
        // Only the component is destroyed and its host object lives on, so the tween has to watch
        // the component it was started on.
        _clock.Engine.Destroy(graphic);
        _clock.Run(1f);
        Assert.Empty(_events);
        Assert.Equal(0, _clock.Tweens.Count);
    }

    private sealed class Tinted : Component, IColorTarget
    {
        public Color color { get; set; } = Color.white;
    }
}
