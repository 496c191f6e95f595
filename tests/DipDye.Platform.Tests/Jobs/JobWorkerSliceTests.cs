using System.Globalization;

namespace DipDye.Platform.Tests.Jobs;

public class JobWorkerSliceTests
{
    // A woken worker with the default slice can wait out the whole slice of whatever runs on its core; the
    // short one lets it run at once, which is what keeps the comparison step quick on a busy machine.
    [Fact]
    public void JobWorkersRunWithAShortTimeSlice()
    {
        if (!OperatingSystem.IsLinux() || !File.ReadAllText("/proc/thread-self/sched").Contains("se.slice"))
        {
            Assert.Skip("this kernel shows no per-thread slice");
        }
        var engine = new Engine(new EngineOptions { Headless = true });
        engine.Jobs.Run(new Nothing(), 64, 1);

        var slices = WorkerSlices();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromMinutes(2) && (slices.Count == 0 || slices.Values.Any(s => s != ShortTimeSlice.SliceNanoseconds)))
        {
            // Each worker sets its slice as it starts; wait for them, with a cap only a hang reaches.
            Thread.Sleep(10);
            slices = WorkerSlices();
        }

        Assert.NotEmpty(slices);
        Assert.All(slices, s => Assert.Equal(ShortTimeSlice.SliceNanoseconds, s.Value));
    }

    [Fact]
    public void AThreadThatAsksForTheShortSliceGetsIt()
    {
        if (!OperatingSystem.IsLinux() || !File.ReadAllText("/proc/thread-self/sched").Contains("se.slice"))
        {
            Assert.Skip("this kernel shows no per-thread slice");
        }
        bool applied = false;
        long slice = 0;
        var thread = new Thread(() =>
        {
            applied = ShortTimeSlice.TryApply();
            slice = SliceOf("/proc/thread-self/sched");
        });
        thread.Start();
        thread.Join();

        Assert.True(applied);
        Assert.Equal(ShortTimeSlice.SliceNanoseconds, slice);
    }

    private readonly struct Nothing : IJobParallelFor
    {
        public void Execute(int startIndex, int count)
        {
        }
    }

    private static Dictionary<string, long> WorkerSlices()
    {
        var slices = new Dictionary<string, long>();
        foreach (var task in Directory.GetDirectories("/proc/self/task"))
        {
            try
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).StartsWith("Job worker", StringComparison.Ordinal))
                {
                    slices[task] = SliceOf(Path.Combine(task, "sched"));
                }
            }
            catch (IOException)
            {
                // A thread that ended while we looked.
            }
        }
        return slices;
    }

    private static long SliceOf(string schedFile)
    {
        var line = File.ReadLines(schedFile).First(l => l.StartsWith("se.slice", StringComparison.Ordinal));
        return long.Parse(line[(line.IndexOf(':') + 1)..].Trim(), CultureInfo.InvariantCulture);
    }
}
