using System.Numerics;

namespace DipDye.Platform.Tests.Tweens;

public class TweenAllocationTests
{
    [Fact]
    public void SteadyStateFramesAllocateNothing()
    {
        var clock = new TweenClock();
        var box = new Box();
        for (int i = 0; i < 50; i++)
        {
            var t = clock.NewObject($"o{i}");
            t.MoveTo(new Vector3(i, 1, 0), 0.5f).WithLoops(-1, LoopType.Yoyo);
            t.SpinLocalBy(new Vector3(0, 360, 0), 1f).WithLoops(-1);
            t.MoveAlongPath([new Vector3(1, 1, 0), new Vector3(2, 0, 0)], 1f).WithLoops(-1);
        }
        clock.Tweens.Sequence()
            .Append(clock.Tweens.To(() => box.value, v => box.value = v, 1f, 0.5f))
            .AppendCallback(static () => { })
            .WithLoops(-1, LoopType.Yoyo);

        for (int i = 0; i < 30; i++)
        {
            clock.Tweens.Update(TweenClock.Step, TweenClock.Step);
        }
        // The runtime may allocate once on this thread while it recompiles a hot method (sooner or later on a busy
        // machine); an allocation of the frames themselves shows in every window, so the quietest window counts.
        long least = long.MaxValue;
        for (int window = 0; window < 5 && least != 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                clock.Tweens.Update(TweenClock.Step, TweenClock.Step);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
