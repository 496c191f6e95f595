using Kivo.Backend.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Kivo.Backend.Tests;

/// <summary>The SQLite store commits the writes that waited during a commit together, and answers none before its commit.</summary>
public sealed class SqliteGroupCommitTests : IDisposable
{
    private static readonly TimeSpan Cap = TimeSpan.FromMinutes(1);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kivo-group-" + Guid.NewGuid().ToString("N"));

    private string File => Path.Combine(_dir, "store.db");

    private static (string, string) Ev(string id) => (id, $"{{\"event_id\":\"{id}\",\"event_type\":\"session_start\",\"user_id\":\"u\",\"event_timestamp\":1767225600000}}");

    [Fact]
    public async Task WritesArrivingDuringACommitShareTheNextOneAndNoneIsAnsweredBeforeItsCommit()
    {
        var cancel = TestContext.Current.CancellationToken;
        using var store = new SqliteStore(File);
        var groups = new List<int>();
        using var inFirstCommit = new SemaphoreSlim(0);
        using var letItCommit = new SemaphoreSlim(0);
        store.BeforeCommit = size =>
        {
            lock (groups)
            {
                groups.Add(size);
            }
            if (groups.Count == 1)
            {
                inFirstCommit.Release();
                letItCommit.Wait(Cap);
            }
        };

        var first = store.AddEvents([Ev("first")], cancel);
        Assert.True(await inFirstCommit.WaitAsync(Cap, cancel));
        var waiting = Enumerable.Range(0, 50).Select(i => store.AddEvents([Ev("w" + i), Ev("first")], cancel)).ToArray();

        Assert.False(first.IsCompleted, "answered before its commit");
        Assert.DoesNotContain(waiting, w => w.IsCompleted);
        letItCommit.Release();
        var added = await Task.WhenAll(waiting).WaitAsync(Cap, cancel);

        Assert.Equal(1, await first);
        Assert.All(added, a => Assert.Equal(1, a));
        Assert.Equal([1, 50], groups);
        Assert.Equal(51, (await store.Totals(cancel)).Events);
    }

    [Fact]
    public async Task AFileFromBeforeTheRunningTotalsStartsThemFromItsEvents()
    {
        var cancel = TestContext.Current.CancellationToken;
        Directory.CreateDirectory(_dir);
        var events = TotalsLoad.Sends(writers: 1, perWriter: 90).SelectMany(b => b).SelectMany(b => b).DistinctBy(e => e.Id).ToArray();
        using (var old = new SqliteConnection("Data Source=" + File))
        {
            old.Open();
            using var cmd = old.CreateCommand();
            cmd.CommandText = "CREATE TABLE events (event_id TEXT PRIMARY KEY, body TEXT NOT NULL, received_at TEXT NOT NULL)";
            cmd.ExecuteNonQuery();
            foreach (var (id, json) in events)
            {
                cmd.CommandText = "INSERT INTO events VALUES ($id, $body, '2026-03-02T10:00:00Z')";
                cmd.Parameters.Clear();
                cmd.Parameters.AddWithValue("$id", id);
                cmd.Parameters.AddWithValue("$body", json);
                cmd.ExecuteNonQuery();
            }
        }
        SqliteConnection.ClearAllPools();

        using var store = new SqliteStore(File);
        var totals = await store.Totals(cancel);
        var recount = (await DashboardFigures.Count(store, cancel)).ToTotals();

        Assert.Equal(events.Length, totals.Events);
        Assert.Equal(recount.Funnel(), totals.Funnel());
        Assert.Equal(recount.DayOneRetention(), totals.DayOneRetention());
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
