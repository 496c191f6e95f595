/*
 * Measures how long the analytics page takes on a store of a chosen size, and checks that the page
 * counts the whole fill. Run writes generated events directly into a PostgreSQL or SQLite store,
 * closes it, starts a backend process on the same data and requests the page 25 times. Event
 * builds each row from the generator that Run passes in, so the order of its draws shapes the
 * data. The exit code rests on the count alone, not on the times.
 */
using System.Diagnostics;
using System.Globalization;
using Kivo.Backend.Testing;

namespace Kivo.Backend.Load;

/// <summary>
/// The dashboard's cost against the number of stored events: fills a store with N events of a few thousand
/// players over a month (straight through the store, in batches), then starts a backend on it and times GET /.
/// </summary>
public static class DashboardRun
{
    private static readonly string[] s_types = ["level_event", "session_start", "interstitial_impression", "banner_impression", "city_unlocked", "city_completed"];
    private static readonly string[] s_cities = ["Paris", "London", "Rome", "New York", "Tokyo"];

    /// <summary>
    /// Returns 0 when the page shows the expected count, 1 when it does not or when the backend
    /// fails to listen. A store name other than "postgres" takes the SQLite path. A SQLite file
    /// named by keep outlives the run, while a null keep puts it in a temporary folder that is
    /// deleted at the end.
    /// </summary>
    public static async Task<int> Run(int events, string store, string? keep, CancellationToken cancel)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kivo-dashboard-" + Guid.NewGuid().ToString("N"));
        var file = keep ?? Path.Combine(dir, "kivo.db");
        PostgresCluster? server = null;
        string? database = null;
        try
        {
            var fill = Stopwatch.StartNew();
            IStore target;
            if (store == "postgres")
            {
                server = PostgresCluster.Start();
                database = server.NewDatabase();
                target = await PostgresStore.Open(database, cancel);
            }
            else
            {
                target = new SqliteStore(file);
            }
            // The fixed seed repeats the same mix of players, types and hours in each run, so
            // timings compare; ids and the starting moment still differ.
            var random = new Random(3);
            var start = DateTimeOffset.UtcNow.AddDays(-30);
            // The loop advances by the batch size: 4,500 events go in as 2,000, 2,000 and 500.
            for (int done = 0; done < events;)
            {
                int n = Math.Min(2_000, events - done);
                var batch = new (string, string)[n];
                for (int i = 0; i < n; i++)
                {
                    batch[i] = Event(random, start);
                }
                await target.AddEvents(batch, cancel);
                done += n;
            }
            // The filling store is closed before the backend process opens the same data.
            switch (target)
            {
                case SqliteStore sqlite:
                    sqlite.Dispose();
                    break;
                case PostgresStore postgres:
                    await postgres.DisposeAsync();
                    break;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"filled:        {events:N0} events in {fill.Elapsed.TotalSeconds:0.0} s ({store})"));

            await using var backend = store == "postgres"
                ? BackendProcess.Start(["--Kivo:Store=postgres"], new Dictionary<string, string> { ["KIVO_BACKEND_DB"] = database! })
                : BackendProcess.Start(["--Kivo:Database=" + file]);
            if (!await backend.WaitUntilListening(TimeSpan.FromMinutes(1), cancel))
            {
                Console.Error.WriteLine("the backend did not start:\n" + string.Join('\n', backend.Lines));
                return 1;
            }
            using var http = new HttpClient();
            var page = backend.Url(BackendService.Analytics);
            var times = new List<double>();
            string html = "";
            for (int i = 0; i < 25; i++)
            {
                var clock = Stopwatch.StartNew();
                html = await http.GetStringAsync(page, cancel);
                times.Add(clock.Elapsed.TotalMilliseconds);
            }
            // The first few warm the process up; the rest are what a reader sees.
            var warm = times.Skip(5).Order().ToArray();
            // The count must appear with invariant thousands separators, as in 1,000,000, so a
            // change to the page's markup or number format fails this check too.
            bool counted = html.Contains("events <b>" + events.ToString("N0", CultureInfo.InvariantCulture) + "</b>", StringComparison.Ordinal);
            // Of 25 times 20 are left, sorted, so the median is the element at index 10, the upper
            // of the two middle ones.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"GET /:         median {warm[warm.Length / 2]:0.0} ms, slowest {warm[^1]:0.0} ms over {warm.Length} requests (first {times[0]:0.0} ms); the page counts {(counted ? "every" : "NOT every")} event"));
            return counted ? 0 : 1;
        }
        finally
        {
            server?.Dispose();
            if (keep is null)
            {
                // Pooled SQLite connections can keep the file open, and on Windows an open file
                // cannot be deleted.
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                try
                {
                    Directory.Delete(dir, recursive: true);
                }
                catch (IOException)
                {
                    // Nothing was made, or it is already gone.
                }
            }
        }
    }

    private static (string, string) Event(Random random, DateTimeOffset start)
    {
        var id = Guid.NewGuid().ToString("D");
        int player = random.Next(3_000);
        // A player's first day follows from the number alone, so it is the same in all of that
        // player's events: player 2,045 starts on day 5 (2,045 % 30). Events then fall 0 to 71
        // whole hours later.
        var first = start.AddDays(player % 30);
        var at = first.AddHours(random.Next(24 * 3)).ToUnixTimeMilliseconds();
        var type = s_types[random.Next(s_types.Length)];
        var data = type switch
        {
            "level_event" => $$"""[{"key":"progress","value":"{{random.Next(1, 60)}}"},{"key":"status","value":"{{random.Next(2)}}"}]""",
            "city_unlocked" or "city_completed" => $$"""[{"key":"city","value":"{{s_cities[random.Next(s_cities.Length)]}}"}]""",
            _ => "[]",
        };
        // With two dollar signs, single braces are literal JSON and double braces insert values.
        // The data goes in unquoted because it is already a JSON array.
        return (id, string.Create(CultureInfo.InvariantCulture,
            $$"""{"event_id":"{{id}}","event_type":"{{type}}","user_id":"player-{{player}}","event_timestamp":{{at}},"first_event_timestamp":{{first.ToUnixTimeMilliseconds()}},"platform":"android","event_data":{{data}}}"""));
    }
}
