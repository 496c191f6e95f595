using Kivo.Backend.Tests.Support;
using Npgsql;

namespace Kivo.Backend.Tests;

/// <summary>A database that an earlier backend made, with one plain events table, keeps its events under the monthly partitions.</summary>
public sealed class PostgresUpgradeTests(PostgresServer server)
{
    [Fact]
    public async Task EventsOfAnUnpartitionedTableAreMovedInWithTheirTotals()
    {
        var cancel = TestContext.Current.CancellationToken;
        var database = server.NewDatabase();
        var events = TotalsLoad.Sends(writers: 1, perWriter: 60).SelectMany(b => b).SelectMany(b => b).DistinctBy(e => e.Id).ToArray();
        await using (var db = new NpgsqlConnection(database))
        {
            await db.OpenAsync(cancel);
            await using var make = new NpgsqlCommand("""
                CREATE TABLE events (id BIGSERIAL PRIMARY KEY, event_id TEXT NOT NULL UNIQUE, body TEXT NOT NULL, received_at TIMESTAMPTZ NOT NULL DEFAULT now());
                INSERT INTO events (event_id, body) SELECT * FROM unnest(@ids, @bodies);
                """, db);
            make.Parameters.AddWithValue("ids", events.Select(e => e.Id).ToArray());
            make.Parameters.AddWithValue("bodies", events.Select(e => e.Json).ToArray());
            await make.ExecuteNonQueryAsync(cancel);
        }

        // Two processes starting on it at once.
        var stores = await Task.WhenAll(PostgresStore.Open(database, cancel), PostgresStore.Open(database, cancel));
        try
        {
            var stored = await stores[1].Events(0, 1000, cancel);
            var totals = await stores[0].Totals(cancel);

            Assert.Equal(events.Select(e => e.Id), stored.Select(r => System.Text.Json.JsonDocument.Parse(r.Json).RootElement.GetProperty("event_id").GetString()));
            Assert.Equal(events.Length, totals.Events);
            Assert.Equal((await DashboardFigures.Count(stores[0], cancel)).ToTotals().Funnel(), totals.Funnel());
            await using var db = new NpgsqlConnection(database);
            await db.OpenAsync(cancel);
            await using var left = new NpgsqlCommand("SELECT count(*) FROM pg_class WHERE relname = 'events_before_months'", db);
            Assert.Equal(0L, await left.ExecuteScalarAsync(cancel));
        }
        finally
        {
            foreach (var store in stores)
            {
                await store.DisposeAsync();
            }
        }
    }
}
