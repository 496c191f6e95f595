/*
 * Checks the headless host from end to end: that it steps at a fixed 60 frames a second, and that
 * an idle frame allocates no managed memory.
 */
using DipDye.Platform;

namespace DipDye.Platform.Tests;

public class EngineSmokeTests
{
    private sealed class Counter : Component
    {
        public int Updates;

        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void HeadlessHostStepsUpdatesAtTheFixedStep()
    {
        var engine = new Engine(new EngineOptions { Headless = true });
        var counter = engine.Create("c").AddComponent<Counter>();
        new HeadlessHost(engine).Run(maxSeconds: 1.0);
        Assert.Equal(60, counter.Updates);
        // The real-time clock follows the steps too: 60 steps of 1/60 s add up to one second.
        Assert.Equal(1.0, engine.Time.realtimeAsDouble, 6);
    }

    [Fact]
    public void AFrameWithNothingToLoadAllocatesNothing()
    {
        var engine = new Engine(new EngineOptions { Headless = true });
        engine.Create("c").AddComponent<Counter>();
        var host = new HeadlessHost(engine);
        // Warms up first, so that one-time allocations are over before counting starts.
        host.RunFrames(200);

        // Counts what this thread allocates, so nothing else that allocates may stand between the
        // two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(100);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
