using Kivo.Backend.Tests.Support;

namespace Kivo.Backend.Tests;

/// <summary>What every store promises, run against each of them.</summary>
public abstract class StoreContract
{
    /// <summary>
    /// Has to return an empty store, because the tests count rows exactly and read from the start.
    /// </summary>
    protected abstract Task<IStore> NewStore();

    /// <summary>
    /// Pairs an id with JSON that repeats it; the mark tells two copies of one event apart. Nothing
    /// is escaped, so keep quotes and backslashes out of both.
    /// </summary>
    private static (string, string) Ev(string id, string mark = "") => (id, $"{{\"event_id\":\"{id}\",\"mark\":\"{mark}\"}}");

    [Fact]
    public async Task AnEventIdIsStoredOnceAndTheFirstCopyIsKept()
    {
        var store = await NewStore();

        int first = await store.AddEvents([Ev("a", "first"), Ev("b")], TestContext.Current.CancellationToken);
        int second = await store.AddEvents([Ev("a", "again"), Ev("c"), Ev("c", "twice in one batch")], TestContext.Current.CancellationToken);
        var rows = await store.Events(0, 100, TestContext.Current.CancellationToken);

        // AddEvents returns how many events were new. In the second batch a is already stored and
        // the second c repeats the first, so three events count as 1.
        Assert.Equal((2, 1), (first, second));
        Assert.Equal(["a", "b", "c"], rows.Select(r => Id(r.Json)));
        Assert.Contains("first", rows[0].Json, StringComparison.Ordinal);
        Assert.DoesNotContain("twice", rows[2].Json, StringComparison.Ordinal);
    }

    [Fact]
    public async Task TheEventsOfOneRequestKeepTheOrderTheyCameIn()
    {
        var store = await NewStore();

        await store.AddEvents([Ev("zulu"), Ev("alpha"), Ev("mike"), Ev("alpha", "again")], TestContext.Current.CancellationToken);

        Assert.Equal(["zulu", "alpha", "mike"], (await store.Events(0, 10, TestContext.Current.CancellationToken)).Select(r => Id(r.Json)));
    }

    [Fact]
    public async Task PagesWalkEveryEventOnceInArrivalOrder()
    {
        var store = await NewStore();
        for (int i = 0; i < 25; i++)
        {
            await store.AddEvents([Ev("p" + i)], TestContext.Current.CancellationToken);
        }

        var seen = new List<string>();
        var sizes = new List<int>();
        long after = 0;
        while (true)
        {
            var page = await store.Events(after, 10, TestContext.Current.CancellationToken);
            sizes.Add(page.Count);
            seen.AddRange(page.Select(r => Id(r.Json)));
            Assert.True(page.Select(r => r.Id).SequenceEqual(page.Select(r => r.Id).Order()), "a page is in order");
            // A short page is the last one. Leaving here also keeps page[^1] from being read on an
            // empty page, which is what the third read would return if there were exactly 20
            // events.
            if (page.Count < 10)
            {
                break;
            }
            // The last row's id is the next starting point and is itself excluded, otherwise p9
            // would be seen twice.
            after = page[^1].Id;
        }

        Assert.Equal([10, 10, 5], sizes);
        Assert.Equal(Enumerable.Range(0, 25).Select(i => "p" + i), seen);
    }

    [Fact]
    public async Task ConcurrentWritersOfTheSameIdsStoreEachExactlyOnce()
    {
        var store = await NewStore();
        // Eight writers; every id is sent by two of them at about the same time.
        var writers = Enumerable.Range(0, 8).Select(w => Task.Run(async () =>
        {
            int added = 0;
            for (int i = 0; i < 50; i++)
            {
                // Integer division puts writers in pairs: 0 and 1 both send ids 0 to 49, and 6 and
                // 7 both send 150 to 199. That makes 400 sends of 200 ids.
                int id = (w / 2 * 50) + i;
                added += await store.AddEvents([Ev("c" + id, "writer " + w)], TestContext.Current.CancellationToken);
            }
            return added;
        }, TestContext.Current.CancellationToken)).ToArray();

        var added = await Task.WhenAll(writers);
        var rows = await store.Events(0, 1000, TestContext.Current.CancellationToken);

        // The counts must add up to 200 as well: of the two writers sending an id, exactly one may
        // be told that it was new.
        Assert.Equal(200, added.Sum());
        Assert.Equal(200, rows.Count);
        Assert.Equal(200, rows.Select(r => Id(r.Json)).Distinct().Count());
    }

    [Fact]
    public async Task TheLatestChoiceOfADeviceOrAdvertisingIdCountsForItsGameOnly()
    {
        var store = await NewStore();
        var cancel = TestContext.Current.CancellationToken;
        await store.AddConsent("dev-1", "idfa-1", "dipdye", true, "{\"n\":1}", cancel);
        // Same device, advertising id and game as before, so this refusal replaces the earlier
        // consent.
        await store.AddConsent("dev-1", "idfa-1", "dipdye", false, "{\"n\":2}", cancel);
        await store.AddConsent(null, "idfa-2", null, true, "{\"n\":3}", cancel);

        Assert.False(await store.LatestConsent("dev-1", null, "dipdye", cancel));
        Assert.False(await store.LatestConsent(null, "idfa-1", "dipdye", cancel));
        // Null means that no choice is known, which differs from a refusal. A choice made for
        // dipdye says nothing about another game.
        Assert.Null(await store.LatestConsent("dev-1", "idfa-1", "another-game", cancel));
        // Nothing is stored for dev-9, but a match on the advertising id is enough, and a missing
        // game matches the choice stored without one.
        Assert.True(await store.LatestConsent("dev-9", "idfa-2", null, cancel));
        Assert.Null(await store.LatestConsent(null, null, "dipdye", cancel));
        // The replaced choice stays in the history; only LatestConsent passes over it.
        Assert.Equal(["{\"n\":1}", "{\"n\":2}", "{\"n\":3}"], (await store.Consents(0, 10, cancel)).Select(r => r.Json));
        // Reads two rows, then goes on after the second one's id, which leaves only the third.
        Assert.Equal(["{\"n\":3}"], (await store.Consents((await store.Consents(0, 2, cancel))[^1].Id, 10, cancel)).Select(r => r.Json));
    }

    [Fact]
    public async Task TheRunningTotalsAfterALoadWithRepeatsEqualARecountFromTheEvents()
    {
        var store = await NewStore();
        var cancel = TestContext.Current.CancellationToken;
        var sends = TotalsLoad.Sends(writers: 8, perWriter: 60);

        await Task.WhenAll(sends.Select(batches => Task.Run(async () =>
        {
            foreach (var batch in batches)
            {
                await store.AddEvents(batch, cancel);
            }
        }, cancel)));
        var totals = await store.Totals(cancel);
        var recount = (await DashboardFigures.Count(store, cancel)).ToTotals();

        Assert.Equal(TotalsLoad.DistinctIds(sends), totals.Events);
        Assert.Equal(recount.Events, totals.Events);
        Assert.Equal(recount.Players, totals.Players);
        Assert.Equal(recount.Funnel(), totals.Funnel());
        Assert.Equal(recount.Cities(), totals.Cities());
        Assert.Equal(recount.Impressions(), totals.Impressions());
        Assert.Equal(recount.SessionsPerDay(), totals.SessionsPerDay());
        Assert.Equal(recount.DayOneRetention(), totals.DayOneRetention());
        Assert.True(totals.Funnel().Count > 3 && totals.Cities().Count > 1 && totals.DayOneRetention().Count > 1, "the load touches every figure");
    }

    public static TheoryData<string?> NoOneIds => new()
    {
        "00000000-0000-0000-0000-000000000000",
        "00000000000000000000000000000000",
        "{00000000-0000-0000-0000-000000000000}",
        "",
        "  ",
    };

    // Every limited-tracking device sends the all-zero advertising id: one device's choice must never answer for another.
    [Theory]
    [MemberData(nameof(NoOneIds))]
    public async Task AnAdvertisingIdThatNamesNoOneNeverFindsAnotherDevicesChoice(string? noOne)
    {
        var store = await NewStore();
        var cancel = TestContext.Current.CancellationToken;
        await store.AddConsent("device-a", noOne, "dipdye", false, "{\"n\":1}", cancel);
        await store.AddConsent("", noOne, "dipdye", true, "{\"n\":2}", cancel);

        Assert.Null(await store.LatestConsent("device-b", noOne, "dipdye", cancel));
        Assert.Null(await store.LatestConsent("device-b", "00000000-0000-0000-0000-000000000000", "dipdye", cancel));
        Assert.Null(await store.LatestConsent("", noOne, "dipdye", cancel));
        Assert.False(await store.LatestConsent("device-a", noOne, "dipdye", cancel));
    }

    private static string Id(string json) => System.Text.Json.JsonDocument.Parse(json).RootElement.GetProperty("event_id").GetString()!;
}

public sealed class SqliteStoreTests : StoreContract, IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kivo-sqlite-" + Guid.NewGuid().ToString("N"));
    private readonly List<SqliteStore> _stores = [];

    protected override Task<IStore> NewStore()
    {
        var store = new SqliteStore(Path.Combine(_dir, "store.db"));
        _stores.Add(store);
        return Task.FromResult<IStore>(store);
    }

    public void Dispose()
    {
        foreach (var store in _stores)
        {
            store.Dispose();
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// Runs the contract on PostgreSQL, with a new database on the shared server for each store. Where
/// the server is not available, NewDatabase skips the test, or fails it in CI.
/// </summary>
public sealed class PostgresStoreTests(PostgresServer server) : StoreContract, IAsyncDisposable
{
    /// <summary>
    /// Remembers the opened stores, since the base class never disposes what NewStore returns;
    /// DisposeAsync closes them after the test.
    /// </summary>
    private readonly List<PostgresStore> _stores = [];

    protected override async Task<IStore> NewStore()
    {
        var store = await PostgresStore.Open(server.NewDatabase(), TestContext.Current.CancellationToken);
        _stores.Add(store);
        return store;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var store in _stores)
        {
            await store.DisposeAsync();
        }
    }
}
