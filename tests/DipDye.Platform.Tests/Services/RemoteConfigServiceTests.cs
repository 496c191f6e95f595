/*
 * Checks which remote config values a service answers with: defaults, values fetched but not yet
 * activated, or the last active values kept from an earlier run. A fake source answers at once
 * with given values or a failure, and Fetched drives one fetch to its end by stepping the engine.
 * Two services built on the same engine stand for two runs of the game, since the engine's
 * preferences are what they share.
 */
using DipDye.Platform.Tests.Core;

namespace DipDye.Platform.Tests.Services;

public class RemoteConfigServiceTests
{
    /// <summary>
    /// A null dictionary stands for being offline: the returned task has already failed with an
    /// IOException, so the exception comes out of the await and not out of the call.
    /// </summary>
    private sealed class Answer(IReadOnlyDictionary<string, string>? values) : IRemoteConfigSource
    {
        public Task<IReadOnlyDictionary<string, string>> FetchAsync(CancellationToken token) =>
            values is null ? Task.FromException<IReadOnlyDictionary<string, string>>(new IOException("offline")) : Task.FromResult(values);
    }

    private static RemoteConfigService Fetched(Engine engine, IReadOnlyDictionary<string, string>? values)
    {
        var service = new RemoteConfigService(engine, new Answer(values), latencySeconds: 0f);
        service.SetDefaults([new("NumberOfLevelsInCity", 5), new("ratioToPass", 99.99)]);
        var previous = SynchronizationContext.Current;
        // The engine's main-thread context must be installed before the fetch starts, so that its
        // continuations are queued there and run by Step. The context belongs to the thread, so
        // the old one is put back even when an assertion fails.
        try
        {
            engine.MainThread.Install();
            var fetch = service.FetchAsync(TimeSpan.Zero);
            // Ten frames is the limit, so a fetch that hangs fails the assertion below instead of
            // looping forever. IsCompleted is also true for a failed task, so offline fetches pass
            // it too.
            for (int i = 0; i < 10 && !fetch.IsCompleted; i++)
            {
                engine.Step(Fixture.Frame);
            }
            Assert.True(fetch.IsCompleted);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        return service;
    }

    [Fact]
    public void TheLastActiveValuesAreWhatAStartWithAFailedFetchReads()
    {
        var engine = Fixture.NewEngine();
        var first = Fetched(engine, new Dictionary<string, string> { ["NumberOfLevelsInCity"] = "4" });
        // Fetched but not activated: the default 5 still answers until ActivateAsync switches to
        // 4.
        Assert.Equal("5", first.GetString("NumberOfLevelsInCity"));
        first.ActivateAsync();
        Assert.Equal("4", first.GetString("NumberOfLevelsInCity"));

        // The next run: the fetch fails, and nothing new is activated.
        var next = Fetched(engine, null);

        Assert.Equal(LastFetchStatus.Failure, next.lastFetchStatus);
        Assert.Equal("4", next.GetString("NumberOfLevelsInCity"));
        // This key was not among the fetched values, so its default still answers beside the
        // restored 4.
        Assert.Equal("99.99", next.GetString("ratioToPass"));
    }

    [Fact]
    public void FetchedValuesThatWereNeverActivatedAreNotKept()
    {
        var engine = Fixture.NewEngine();
        // The returned service is dropped without activation, so its 4 must not reach the next
        // service.
        Fetched(engine, new Dictionary<string, string> { ["NumberOfLevelsInCity"] = "4" });

        Assert.Equal("5", Fetched(engine, null).GetString("NumberOfLevelsInCity"));
    }

    [Fact]
    public void UnreadableLastActiveValuesGiveWayToTheDefaultsWithOneWarning()
    {
        var engine = Fixture.NewEngine();
        var lines = new List<LogLine>();
        engine.Console.LineWritten += lines.Add;
        // JSON cut off in the middle, stored before the service exists so that the service meets
        // it as the values of an earlier run.
        engine.Prefs.SetString(RemoteConfigService.ActiveValuesKey, "{\"NumberOfLevelsInCity\":");

        var service = Fetched(engine, null);

        Assert.Equal("5", service.GetString("NumberOfLevelsInCity"));
        // The second read must not log the warning again. The count below looks only at warnings
        // that start with this text, so other lines, such as one about the failed fetch, do not
        // disturb it.
        Assert.Equal("5", service.GetString("NumberOfLevelsInCity"));
        Assert.Single(lines, l => l.Type == LogType.Warning && l.Message.StartsWith("The last active remote values could not be read", StringComparison.Ordinal));
    }
}
