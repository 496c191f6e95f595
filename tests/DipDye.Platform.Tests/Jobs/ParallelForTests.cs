/*
 * Checks that parallel jobs visit each index once, log their failures and can overlap or nest.
 * Schedule returns a handle whose Complete waits for the job, while Run schedules and waits in one
 * call. Arrays are read only after that wait, since batches may still be writing before it.
 */
namespace DipDye.Platform.Tests.Jobs;

public class ParallelForTests
{
    /// <summary>
    /// Copies of the struct share the one array, so visits from different batches add up in the
    /// same place.
    /// </summary>
    private readonly struct CountVisits(int[] visits) : IJobParallelFor
    {
        public void Execute(int startIndex, int count)
        {
            for (int i = startIndex; i < startIndex + count; i++)
            {
                // Batches may run on several threads; a plain increment could lose one of two
                // visits at the same moment and so hide a double run.
                Interlocked.Increment(ref visits[i]);
            }
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 64)]
    [InlineData(1000, 1)]
    [InlineData(1023, 64)]
    [InlineData(5, 0)]
    public void EveryIndexRunsExactlyOnce(int length, int batchSize)
    {
        // A length that does not divide evenly leaves a short last batch: 1023 in batches of 64
        // ends with 63. A batch size of 0 must still cover all five indices.
        var engine = new Engine(new EngineOptions { Headless = true });
        var visits = new int[length];
        engine.Jobs.Schedule(new CountVisits(visits), length, batchSize).Complete();
        Assert.All(visits, v => Assert.Equal(1, v));
    }

    [Fact]
    public void EmptyJobIsCompleteAtOnce()
    {
        var engine = new Engine(new EngineOptions { Headless = true });
        var handle = engine.Jobs.Schedule(new CountVisits([]), 0, 8);
        Assert.True(handle.IsCompleted);
        handle.Complete();
    }

    private readonly struct Fails : IJobParallelFor
    {
        public void Execute(int startIndex, int count) => throw new InvalidOperationException("bad batch");
    }

    [Theory]
    [InlineData(4)]
    [InlineData(400)]
    public void AFailingJobIsLoggedOnComplete(int length)
    {
        var engine = new Engine(new EngineOptions { Headless = true });
        // A length of 4 fits in one batch and 400 makes 25, yet either way the job logs a single
        // exception.
        engine.Jobs.Schedule(new Fails(), length, 16).Complete();
        Assert.Equal(1, engine.Console.ExceptionCount);
    }

    [Fact]
    public void JobsOneAfterAnotherAndSideBySideEachRunEveryIndexOnce()
    {
        var engine = new Engine(new EngineOptions { Headless = true });
        for (int round = 0; round < 200; round++)
        {
            var first = new int[1000];
            var second = new int[333];
            var a = engine.Jobs.Schedule(new CountVisits(first), first.Length, 7);
            var b = engine.Jobs.Schedule(new CountVisits(second), second.Length, 5);
            // Completed in the opposite order to scheduling, so neither job may depend on the
            // other being waited for first.
            b.Complete();
            a.Complete();
            Assert.All(first, v => Assert.Equal(1, v));
            Assert.All(second, v => Assert.Equal(1, v));
        }
    }

    [Fact]
    public void CompletingAHandleAgainLeavesTheJobThatReusedItsBookkeepingAlone()
    {
        var engine = new Engine(new EngineOptions { Headless = true });
        var first = engine.Jobs.Schedule(new CountVisits(new int[100]), 100, 3);
        first.Complete();
        var visits = new int[5000];
        var second = engine.Jobs.Schedule(new CountVisits(visits), visits.Length, 3);
        // This handle is already spent, and the second job may still be running; completing it
        // again must neither end that job nor disturb it.
        first.Complete();
        var third = new int[5000];
        engine.Jobs.Schedule(new CountVisits(third), third.Length, 3).Complete();
        second.Complete();
        Assert.True(second.IsCompleted);
        Assert.All(visits, v => Assert.Equal(1, v));
        Assert.All(third, v => Assert.Equal(1, v));
    }

    [Fact]
    public void AFailureStaysWithItsJobAndTheNextRunsClean()
    {
        var engine = new Engine(new EngineOptions { Headless = true });
        engine.Jobs.Schedule(new Fails(), 400, 16).Complete();
        var visits = new int[400];
        engine.Jobs.Schedule(new CountVisits(visits), visits.Length, 16).Complete();
        Assert.Equal(1, engine.Console.ExceptionCount);
        Assert.All(visits, v => Assert.Equal(1, v));
    }

    /// <summary>
    /// Every outer batch waits for an inner job from inside a worker. If waiting threads did none
    /// of the work themselves, the outer batches could hold all workers and never finish.
    /// </summary>
    private readonly struct RunsInner(JobRunner jobs, int[] visits) : IJobParallelFor
    {
        public void Execute(int startIndex, int count)
        {
            for (int i = startIndex; i < startIndex + count; i++)
            {
                var inner = new int[50];
                jobs.Run(new CountVisits(inner), inner.Length, 1);
                // Run has returned, so all 50 inner visits are in and the sum must be 50.
                visits[i] = inner.Sum();
            }
        }
    }

    [Fact]
    public void BatchesThatRunJobsOfTheirOwnOnTheWorkersAllFinish()
    {
        var engine = new Engine(new EngineOptions { Headless = true });
        var visits = new int[64];
        engine.Jobs.Run(new RunsInner(engine.Jobs, visits), visits.Length, 1);
        Assert.All(visits, v => Assert.Equal(50, v));
    }
}
