namespace DipDye.Platform.Tests.Jobs;

public class ParallelForTests
{
    private readonly struct CountVisits(int[] visits) : IJobParallelFor
    {
        public void Execute(int startIndex, int count)
        {
            for (int i = startIndex; i < startIndex + count; i++)
            {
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
        engine.Jobs.Schedule(new Fails(), length, 16).Complete();
        Assert.Equal(1, engine.Console.ExceptionCount);
    }
}
