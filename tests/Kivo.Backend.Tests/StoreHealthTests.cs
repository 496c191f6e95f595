using Microsoft.Extensions.Logging;

namespace Kivo.Backend.Tests;

/// <summary>One outage is one line when the store goes and one when it comes back, however the calls overlap.</summary>
public sealed class StoreHealthTests
{
    [Fact]
    public async Task CallsThatStartedBeforeAChangeOfStateDoNotFlipItBack()
    {
        var log = new Lines();
        var health = new StoreHealth(log);

        // Three calls in flight when the store goes away.
        var early = Enumerable.Range(0, 3).Select(_ => new TaskCompletionSource<int>()).ToArray();
        var earlyWatched = early.Select(c => health.Watch(c.Task)).ToArray();

        await Fail(health);
        // Answers to calls sent before the outage was seen say nothing about the store now.
        early[0].SetResult(1);
        await earlyWatched[0];
        await Fail(health);
        early[1].SetResult(1);
        await earlyWatched[1];

        // The store is back: a call sent after the outage was seen succeeds.
        var late = new TaskCompletionSource<int>();
        var lateWatched = health.Watch(late.Task);
        late.SetResult(1);
        await lateWatched;
        // A failure of a call sent before the recovery does not start another outage.
        early[2].SetException(new StoreUnavailableException("late news"));
        await Assert.ThrowsAsync<StoreUnavailableException>(() => earlyWatched[2]);
        await health.Watch(Task.FromResult(1));

        Assert.Equal(1, log.Count("Store unavailable"));
        Assert.Equal(1, log.Count("Store reachable again"));
    }

    [Fact]
    public async Task TwoOutagesAreTwoPairsOfLines()
    {
        var log = new Lines();
        var health = new StoreHealth(log);

        for (int outage = 0; outage < 2; outage++)
        {
            await Fail(health);
            await Fail(health);
            await health.Watch(Task.FromResult(1));
            await health.Watch(Task.FromResult(1));
        }

        Assert.Equal(2, log.Count("Store unavailable"));
        Assert.Equal(2, log.Count("Store reachable again"));
    }

    private static async Task Fail(StoreHealth health) =>
        await Assert.ThrowsAsync<StoreUnavailableException>(() => health.Watch(Task.FromException<int>(new StoreUnavailableException("gone"))));

    private sealed class Lines : ILogger<StoreHealth>
    {
        private readonly List<string> _lines = [];

        public int Count(string start)
        {
            lock (_lines)
            {
                return _lines.Count(l => l.StartsWith(start, StringComparison.Ordinal));
            }
        }

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (_lines)
            {
                _lines.Add(formatter(state, exception));
            }
        }
    }
}
