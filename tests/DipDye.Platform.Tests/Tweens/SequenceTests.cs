/*
 * Tests sequences, which place child tweens, intervals and callbacks on one timeline and play them
 * as a single tween. The children usually come from the Linear helper, which logs each start and
 * end, so a test can check the order of events as well as the values at chosen times. A child
 * belongs to its sequence once added: it no longer runs or can be killed by itself, and it reads
 * its start value only when the timeline reaches it.
 */
using System.Numerics;

namespace DipDye.Platform.Tests.Tweens;

public class SequenceTests
{
    private readonly TweenClock _clock = new();
    private readonly Box _a = new();
    private readonly Box _b = new();
    private readonly Box _c = new();
    private readonly List<string> _log = [];

    /// <summary>
    /// Since the boxes begin at 0 and the tests tween them to 1, a box's value equals the fraction
    /// of its tween that has been played.
    /// </summary>
    private FloatTween Linear(Box box, float end, float duration, string name) =>
        _clock.Tweens.To(() => box.value, v => box.value = v, end, duration).WithEase(Ease.Linear)
            .OnStart(() => _log.Add($"{name} start"))
            .OnComplete(() => _log.Add($"{name} end"));

    [Fact]
    public void AppendJoinInsertAndCallbacksFollowTheTimeline()
    {
        // a: 0..1, b joins a: 0..0.5, interval to 1.5, callback at 1.5, c appended: 1.5..2, callback inserted at 0.25.
        var seq = _clock.Tweens.Sequence()
            .Append(Linear(_a, 1f, 1f, "a"))
            .Join(Linear(_b, 1f, 0.5f, "b"))
            .AppendInterval(0.5f)
            .AppendCallback(() => _log.Add("callback"))
            .Append(Linear(_c, 1f, 0.5f, "c"))
            .InsertCallback(0.25f, () => _log.Add("early"))
            .OnComplete(() => _log.Add("sequence end"));

        Assert.Equal(2f, seq.Duration);
        _clock.Run(0.25f);
        Assert.Equal((0.25f, 0.5f, 0f), (_a.value, _b.value, _c.value));
        _clock.Run(1.5f);
        // Now at 1.75 seconds, half way through c, which runs from 1.5 to 2.
        Assert.Equal((1f, 1f, 0.5f), (_a.value, _b.value, _c.value));
        _clock.Run(0.25f);
        Assert.Equal(1f, _c.value);
        // At 1.5 seconds the callback and the start of c coincide; the callback was appended first
        // and so must come first.
        Assert.Equal(["a start", "b start", "early", "b end", "a end", "callback", "c start", "c end", "sequence end"], _log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void InsertAndPrependPlaceChildrenInTime()
    {
        // The child is placed at 0.5 to 1 and then shifted by the prepended 0.25, so it plays from
        // 0.75 to 1.25.
        var seq = _clock.Tweens.Sequence()
            .Insert(0.5f, Linear(_a, 1f, 0.5f, "a"))
            .PrependInterval(0.25f);
        Assert.Equal(1.25f, seq.Duration);
        _clock.Run(0.625f);
        Assert.Equal(0f, _a.value);
        // Reaches 1 second, which is 0.25 into a child lasting 0.5.
        _clock.Run(0.375f);
        Assert.Equal(0.5f, _a.value, 4);
    }

    [Fact]
    public void ChildrenReadTheirStartWhenReached()
    {
        // The egg pop: up to 1.3 × its scale, then back to the scale read when the sequence was built.
        var egg = _clock.NewObject("egg");
        var rest = egg.localScale;
        _clock.Tweens.Sequence()
            .Append(egg.ScaleTo(rest * 1.3f, 0.25f).WithEase(Ease.Linear))
            .Append(egg.ScaleTo(rest, 0.5f).WithEase(Ease.Linear));
        _clock.Run(0.5f);
        // Half way from 1.3 back to 1. Had the second tween read its start when it was built, it
        // would go from 1 to 1 and show 1 here.
        Assert.Equal(1.15f, egg.localScale.X, 4);
        _clock.Run(0.25f);
        Assert.Equal(rest, egg.localScale);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    public void SequencesLoop(LoopType type, int loops, float expectedEnd)
    {
        // Counts finished cycles, the last one included, which is why it must equal the number of
        // loops.
        int restarts = 0;
        _clock.Tweens.Sequence()
            .Append(Linear(_a, 1f, 0.5f, "a"))
            .Append(Linear(_b, 1f, 0.5f, "b"))
            .WithLoops(loops, type)
            .OnStepComplete(() => restarts++);
        // One cycle lasts 1 second, so this stops 0.25 into the second.
        _clock.Run(1.25f);
        if (type == LoopType.Restart)
        {
            // Second cycle, a quarter in: b went back to its start and a is half way again.
            Assert.Equal((0.5f, 0f), (_a.value, _b.value));
        }
        // More than enough for the remaining cycles. An even number of yoyo cycles ends at the
        // start value, an odd number at the end value.
        _clock.Run(loops);
        Assert.Equal((expectedEnd, expectedEnd), (_a.value, _b.value));
        Assert.Equal(loops, restarts);
    }

    [Fact]
    public void KillWithCompleteFinishesEveryChildAndCallback()
    {
        var seq = _clock.Tweens.Sequence()
            .Append(Linear(_a, 1f, 1f, "a"))
            .AppendCallback(() => _log.Add("callback"))
            .Append(Linear(_b, 1f, 1f, "b"));
        _clock.Run(0.5f);
        // Only a has begun at this point. Completion has to play the rest in timeline order, so b
        // still gets its start before its end.
        seq.Kill(complete: true);
        Assert.Equal((1f, 1f), (_a.value, _b.value));
        Assert.Equal(["a start", "a end", "callback", "b start", "b end"], _log);
    }

    [Fact]
    public void NestedTweensNoLongerRunOnTheirOwn()
    {
        var child = Linear(_a, 1f, 1f, "a");
        var seq = _clock.Tweens.Sequence().AppendInterval(1f).Append(child);
        // Both tweens were created on the same clock, but appending takes the child out of the
        // running list and leaves just the sequence.
        Assert.Equal(1, _clock.Tweens.Count);
        Assert.Equal(0, _clock.Tweens.Kill(child));
        _clock.Run(0.5f);
        // The sequence is still in its interval; a child that also ran alone would be at 0.5 by
        // now.
        Assert.Equal(0f, _a.value);
        seq.Kill();
        Assert.False(child.IsActive);
    }

    [Fact]
    public void ChangesAfterTheStartAreRefusedWithALogLine()
    {
        var seq = _clock.Tweens.Sequence().Append(Linear(_a, 1f, 1f, "a"));
        _clock.Run(0.25f);
        seq.Append(Linear(_b, 1f, 1f, "b"));
        Assert.Single(_clock.Errors);
        // The refused tween must not lengthen the timeline that is already playing.
        Assert.Equal(1f, seq.Duration);
    }

    [Fact]
    public void ASequenceOfTransformTweensEndsWithThemAllInPlace()
    {
        var t = _clock.NewObject();
        _clock.Tweens.Sequence()
            .Append(t.MoveTo(new Vector3(1, 0, 0), 0.25f))
            .Join(t.ScaleTo(2f, 0.5f))
            .Append(t.MoveTo(new Vector3(1, 2, 0), 0.25f));
        _clock.Run(1f);
        Assert.Equal(new Vector3(1, 2, 0), t.position);
        Assert.Equal(new Vector3(2f), t.localScale);
    }

    [Fact]
    public void SequencesNest()
    {
        var inner = _clock.Tweens.Sequence()
            .Append(Linear(_a, 1f, 0.25f, "a"))
            .Append(Linear(_b, 1f, 0.25f, "b"));
        _clock.Tweens.Sequence()
            .Append(inner)
            .Append(Linear(_c, 1f, 0.5f, "c"))
            .WithLoops(2);
        _clock.Run(0.75f);
        // The inner sequence fills the first 0.5 seconds and c the next 0.5, so c is half way
        // here.
        Assert.Equal((1f, 1f, 0.5f), (_a.value, _b.value, _c.value));
        _clock.Run(0.375f);
        // At 1.125 seconds the second cycle is 0.125 in: a is half way again, while b and c must
        // have been put back to 0, even inside the nested sequence.
        Assert.Equal((0.5f, 0f, 0f), (_a.value, _b.value, _c.value));
        _clock.Run(1f);
        Assert.Equal((1f, 1f, 1f), (_a.value, _b.value, _c.value));
    }
}
