/*
 * Stores events in chosen months and checks what DropOldMonths removes. The tests call
 * PostgresStore directly on a new database each, and pass in a date in 2090 as today, so the
 * result for those months does not depend on the clock. The first test compares the totals before
 * and after the drop and looks in the PostgreSQL catalog; the second opens the store without a
 * retention.
 */
using Kivo.Backend.Tests.Support;
using Npgsql;

namespace Kivo.Backend.Tests;

/// <summary>Events live in monthly partitions; the retention drops old months whole and the dashboard's totals stay.</summary>
public sealed class PostgresRetentionTests(PostgresServer server)
{
    /// <summary>
    /// Noon UTC keeps the event well inside its day. Each id gets a user of its own, so players can
    /// be counted by events.
    /// </summary>
    private static (string, string) Ev(string id, DateOnly day) =>
        (id, $$"""{"event_id":"{{id}}","event_type":"session_start","user_id":"u-{{id}}","event_timestamp":{{new DateTimeOffset(day.ToDateTime(new TimeOnly(12, 0)), TimeSpan.Zero).ToUnixTimeMilliseconds()}}}""");

    [Fact]
    public async Task OldMonthsAreDroppedWholeAndTheTotalsOutliveThem()
    {
        var cancel = TestContext.Current.CancellationToken;
        var database = server.NewDatabase();
        await using var store = await PostgresStore.Open(database, cancel, retentionMonths: 2);
        var today = new DateOnly(2090, 6, 15);
        // With two months kept and today in June, April is the oldest month to stay. 31 March and
        // 1 April lie on either side of that edge.
        await store.AddEvents([Ev("january", new(2090, 1, 20)), Ev("march", new(2090, 3, 31)), Ev("april", new(2090, 4, 1)), Ev("june", new(2090, 6, 14))], cancel);
        // A repeat lands in its first copy's month and is dropped there.
        await store.AddEvents([Ev("january", new(2090, 1, 20)), ("undated", "{\"event_id\":\"undated\",\"event_timestamp\":\"soon\"}")], cancel);
        var before = await store.Totals(cancel);

        var dropped = await store.DropOldMonths(today, cancel);

        // The months made at the start for now are older than this "today" too.
        Assert.Equal([new DateOnly(2090, 1, 1), new DateOnly(2090, 3, 1)], dropped.Where(m => m.Year == 2090));
        Assert.DoesNotContain(dropped, m => m >= new DateOnly(2090, 4, 1));
        Assert.Equal(["april", "june"], (await store.Events(0, 100, cancel)).Select(r => System.Text.Json.JsonDocument.Parse(r.Json).RootElement.GetProperty("event_id").GetString()));
        var after = await store.Totals(cancel);
        // Five events are january, march, april, june and undated; the repeated january is not
        // counted again. Undated names no user, which leaves four players. The drop changes
        // neither number, though two events remain to be read.
        Assert.Equal((5, 4), (after.Events, after.Players));
        Assert.Equal(before.SessionsPerDay(), after.SessionsPerDay());
        await using var db = new NpgsqlConnection(database);
        await db.OpenAsync(cancel);
        // pg_inherits lists the partitions attached to events, so this shows that the table itself
        // is gone and not just its rows. April and June remain, so there are names to join.
        await using var partitions = new NpgsqlCommand("SELECT string_agg(c.relname, ',' ORDER BY c.relname) FROM pg_inherits i JOIN pg_class c ON c.oid = i.inhrelid WHERE i.inhparent = 'events'::regclass", db);
        Assert.DoesNotContain("y2090m01", (string)(await partitions.ExecuteScalarAsync(cancel))!, StringComparison.Ordinal);
    }

    [Fact]
    public async Task WithoutARetentionEveryMonthStays()
    {
        var cancel = TestContext.Current.CancellationToken;
        await using var store = await PostgresStore.Open(server.NewDatabase(), cancel);
        await store.AddEvents([Ev("old", new(2001, 1, 1)), Ev("new", new(2090, 1, 1))], cancel);

        // Even an event 89 years older than this today stays when no retention is given.
        Assert.Empty(await store.DropOldMonths(new DateOnly(2090, 6, 15), cancel));
        Assert.Equal(2, (await store.Events(0, 100, cancel)).Count);
    }
}
