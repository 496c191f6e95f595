/*
 * Feeds FrameStats made-up frame lengths and clock times, then checks its percentiles, its
 * allocation figure and its summary lines. Run plays a list of frames in the order a host would:
 * atRest is set, BeginFrame is called, the frame loads or allocates, and FrameShown closes it. The
 * last two tests drive the calls by hand to check how the first frame is timed from the process
 * start.
 */
using DipDye.Platform;

namespace DipDye.Platform.Tests.Hosting;

public class FrameStatsTests
{
    // A run as a host reports it: the first frame, then frames of the given length on a 60 Hz play clock.
    private static FrameStats Run(IEnumerable<(double ms, bool load, bool rest, int allocate)> frames)
    {
        var stats = new FrameStats(capacity: 1000);
        double clock = 0;
        stats.BeginFrame();
        stats.FrameShown(0.5, clock);
        foreach (var (ms, load, rest, allocate) in frames)
        {
            stats.atRest = rest;
            stats.BeginFrame();
            if (load)
            {
                stats.MarkLoading();
            }
            if (allocate > 0)
            {
                // KeepAlive stops the JIT from dropping an array nothing reads.
                GC.KeepAlive(new byte[allocate]);
            }
            // The clock moves on by a sixtieth whatever length is reported, so 60 frames are one
            // second even when each claims 200 ms.
            clock += 1.0 / 60;
            stats.FrameShown(ms / 1000, clock);
        }
        return stats;
    }

    private static IEnumerable<(double, bool, bool, int)> Frames(int count, double ms, bool rest = false) =>
        Enumerable.Repeat((ms, false, rest, 0), count);

    [Fact]
    public void TheFirstSecondAndTheSecondAfterALoadDoNotCountTowardsTheFrameTimes()
    {
        var stats = Run([.. Frames(60, 200), .. Frames(100, 10), (300, true, false, 0), .. Frames(59, 90), .. Frames(100, 20)]);

        // The 300 ms load frame would be the maximum if it counted, and 59 frames of 90 ms would
        // lift the 99th percentile above 20. The 200 comes from the frame that lands on the
        // one-second edge.
        Assert.Equal(200, stats.Percentile(100), 3);
        Assert.Equal(10, stats.Percentile(50), 3);
        Assert.Equal(20, stats.Percentile(99), 3);
        Assert.Contains("longest frame within 1 s of a load 300.0 ms", stats.Summary().First());
    }

    [Theory]
    [InlineData(50, 10)]
    [InlineData(99, 30)]
    [InlineData(100, 40)]
    public void PercentilesAreTakenOverTheSettledFrames(double percentile, double expected)
    {
        // After the first second: 98 frames of 10 ms, one of 30 and one of 40.
        var stats = Run([.. Frames(60, 16), .. Frames(98, 10), (30, false, false, 0), (40, false, false, 0)]);

        Assert.Equal(expected, stats.Percentile(percentile), 3);
    }

    [Fact]
    public void AllocationsAreCountedOnlyOverFramesOfALevelAtRest()
    {
        var stats = Run([.. Frames(60, 16, rest: true), (16, false, false, 100_000), .. Frames(700, 16, rest: true)]);

        Assert.Equal(FrameStats.RestFrames, stats.restFrames);
        // The 100,000 bytes fall in a frame that is not at rest. Spread over all 760 rest frames
        // they would still be over 130 B each, well past the limit.
        Assert.True(stats.AllocatedPerRestFrame < 64, $"{stats.AllocatedPerRestFrame} B a frame");
    }

    [Fact]
    public void AFrameAtRestThatAllocatesShowsInTheFigure()
    {
        var stats = Run([.. Frames(60, 16, rest: true), .. Frames(10, 16, rest: true), (16, false, true, 60_000), .. Frames(10, 16, rest: true)]);

        // The limit is 2000 B. Over all 81 frames the average would be about 740, over the 21
        // after the first second about 2860, so this also fails if the early frames are counted.
        Assert.True(stats.AllocatedPerRestFrame > 60_000 / 30.0, $"{stats.AllocatedPerRestFrame} B a frame");
        Assert.Contains("(fewer than 600)", stats.Summary().ElementAt(1));
    }

    [Fact]
    public void TheFirstFrameIsTimedFromTheProcessStartWhenItIsShownAndOnlyThen()
    {
        double sinceStart = 0.1;
        var stats = new FrameStats(capacity: 100, sinceStart: () => sinceStart);
        // Changed after construction and again after the first frame, so 0.37 can come only from a
        // reading taken as the first frame is shown.
        sinceStart = 0.37;
        Assert.Null(stats.firstFrameSeconds);
        Assert.Equal("frame stats: no frame shown", stats.Summary().ElementAt(2));

        stats.BeginFrame();
        stats.FrameShown(0.02, 0);
        sinceStart = 5;
        stats.BeginFrame();
        stats.FrameShown(0.02, 1.0 / 60);

        Assert.Equal(0.37, stats.firstFrameSeconds);
        Assert.Equal("frame stats: first frame shown 0.37 s after the start", stats.Summary().ElementAt(2));
        Assert.Equal("frame stats: no frame of a level at rest to count allocations over", stats.Summary().ElementAt(1));
    }

    [Fact]
    public void ByDefaultTheFirstFrameIsTimedByTheProcesssOwnStart()
    {
        var stats = new FrameStats(capacity: 10);
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        // Readings of the same clock on both sides of the first frame bracket the expected value
        // without a guessed tolerance.
        double before = (DateTime.Now - self.StartTime).TotalSeconds;
        stats.BeginFrame();
        stats.FrameShown(0.02, 0);
        double after = (DateTime.Now - self.StartTime).TotalSeconds;

        Assert.InRange(stats.firstFrameSeconds!.Value, before, after);
    }
}
