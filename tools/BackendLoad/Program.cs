// Load program for the backend on PostgreSQL: several backend processes on one throw-away PostgreSQL server,
// many simulated clients posting enveloped analytics events over loopback, some of them twice. It reports the
// events per second and checks that the database holds every event exactly once. Bounded in count and time.
//
//   dotnet run -c Release --project tools/BackendLoad [-- --clients 200 --events 20000 --duplicate-percent 10 --backends 3]
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kivo.Backend;
using Kivo.Backend.Load;
using Kivo.Backend.Testing;
using Npgsql;

// Control runs top to bottom: start the database server, start the backends on one fresh database,
// post the planned events, then compare the database with the set of ids sent. The backends and
// the envelope share one random key, and the client tasks share the latency array and a few
// counters. Every exit after the backends start goes through the finally block, which stops them
// before the server is disposed. The exit code is 0 only when the stored ids match and no event
// was given up.
var plan = LoadPlan.FromArgs(args);
var limit = TimeSpan.FromMinutes(5);
using var overall = new CancellationTokenSource(limit);
// Drawn anew per run and handed to each backend below, because both ends must seal and open
// envelopes with the same key.
var key = RandomNumberGenerator.GetString("abcdefghijklmnopqrstuvwxyz0123456789", 32);
var envelope = new Envelope(key);

Console.WriteLine("starting a throw-away PostgreSQL server ...");
using var cluster = PostgresCluster.Start();
var database = cluster.NewDatabase();
string serverVersion;
await using (var db = new NpgsqlConnection(database))
{
    await db.OpenAsync(overall.Token);
    serverVersion = db.PostgreSqlVersion.ToString();
}

// Declared outside the try so that the finally block can also stop the processes already started
// when a later start fails.
var backends = new List<BackendProcess>();
try
{
    for (int i = 0; i < plan.Backends; i++)
    {
        backends.Add(BackendProcess.Start(["--Kivo:Store=postgres"], new Dictionary<string, string>
        {
            // Each process's pool stays well under the server's connection limit, as in any deployment.
            ["KIVO_BACKEND_DB"] = database + ";Maximum Pool Size=40",
            ["KIVO_CRYPTO_KEY"] = key,
        }));
    }
    // Waiting begins after all processes have been launched, so their start-up times overlap
    // instead of adding up.
    foreach (var backend in backends)
    {
        if (!await backend.WaitUntilListening(TimeSpan.FromMinutes(1), overall.Token))
        {
            Console.Error.WriteLine("a backend did not start:\n" + string.Join('\n', backend.Lines));
            return 1;
        }
    }
    var urls = backends.Select(b => b.Url(BackendService.Analytics)).ToArray();
    var sends = plan.Sends();
    int total = sends.Sum(s => s.Count);
    // Repeats carry an id already in the list, so the set collapses them: ids a, b, b give a total
    // of 3, 2 unique and 1 repeat. This set is what the database must hold at the end.
    var unique = sends.SelectMany(s => s).Select(e => e.Id).ToHashSet(StringComparer.Ordinal);
    Console.WriteLine($"{plan.Backends} backends on PostgreSQL {serverVersion}; {plan.Clients} clients sending {total:N0} events ({total - unique.Count:N0} repeats) ...");

    // Each client has one request in flight at a time, so this cap leaves room even when all of
    // them hit the same backend at once.
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = plan.Clients, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = TimeSpan.FromSeconds(30),
    };
    var latencies = new double[total];
    int next = 0, acknowledged = 0, retries = 0, refused = 0;
    var retryReasons = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
    var clock = Stopwatch.StartNew();
    var clients = sends.Select((events, c) => Task.Run(async () =>
    {
        for (int i = 0; i < events.Count; i++)
        {
            // Sealed once per event, outside the attempt loop, so a retry sends the same body to
            // the same backend.
            var body = envelope.Seal(events[i].Json);
            // Round-robin per client, so that a repeat mostly reaches another process than the first copy.
            var url = urls[(c + i) % urls.Length];
            for (int attempt = 1; ; attempt++)
            {
                var started = Stopwatch.GetTimestamp();
                using var content = new StringContent(body, Encoding.UTF8, MediaType.Envelope);
                HttpStatusCode status;
                string answer;
                try
                {
                    using var response = await http.PostAsync(url, content, overall.Token);
                    status = response.StatusCode;
                    answer = await response.Content.ReadAsStringAsync(overall.Token);
                }
                catch (HttpRequestException)
                {
                    status = 0;
                    answer = "";
                }
                // A 200 alone is not enough: the answer must open with the shared key and contain
                // the ok flag, otherwise the attempt counts as failed.
                if (status == HttpStatusCode.OK && envelope.Open(answer) is { } opened && opened.Contains("\"ok\":true", StringComparison.Ordinal))
                {
                    // The atomic increment reserves a separate slot for each task. An event is
                    // acknowledged at most once, so the index stays below the total. The time
                    // covers the successful attempt, not earlier failed ones.
                    latencies[Interlocked.Increment(ref next) - 1] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                    Interlocked.Increment(ref acknowledged);
                    break;
                }
                // The third failure gives the event up and adds to neither the retries nor their
                // reasons, so one event adds at most 2 retries.
                if (attempt == 3)
                {
                    Interlocked.Increment(ref refused);
                    break;
                }
                Interlocked.Increment(ref retries);
                retryReasons.AddOrUpdate(status == 0 ? "no answer" : ((int)status).ToString(CultureInfo.InvariantCulture) + " " + answer, 1, (_, n) => n + 1);
            }
        }
    }, overall.Token)).ToArray();
    // The plain reads of the counters below rely on this wait, since no client writes to them
    // afterwards.
    await Task.WhenAll(clients);
    var elapsed = clock.Elapsed;

    // Read back through the backend's own paged endpoint, then count in the database itself.
    var stored = new List<string>();
    // One backend is asked for everything, including events that were posted to the others, which
    // works because they share the database.
    for (var page = new Uri(backends[0].Url(BackendService.Analytics), "events?limit=10000"); ;)
    {
        using var response = await http.GetAsync(page, overall.Token);
        response.EnsureSuccessStatusCode();
        var events = JsonDocument.Parse(await response.Content.ReadAsStringAsync(overall.Token)).RootElement;
        stored.AddRange(events.EnumerateArray().Select(e => e.GetProperty("event_id").GetString()!));
        if (!response.Headers.TryGetValues("Link", out var links))
        {
            break;
        }
        // Takes the text between the angle brackets of the Link header and resolves it against the
        // current page, so relative and absolute targets both work. A page without that header
        // ends the loop.
        page = new Uri(page, links.Single().Split('>')[0].TrimStart('<'));
    }
    long rows, distinct;
    await using (var db = new NpgsqlConnection(database))
    {
        await db.OpenAsync(overall.Token);
        await using var cmd = new NpgsqlCommand("SELECT count(*), count(DISTINCT event_id) FROM events", db);
        await using var reader = await cmd.ExecuteReaderAsync(overall.Token);
        await reader.ReadAsync(overall.Token);
        (rows, distinct) = (reader.GetInt64(0), reader.GetInt64(1));
    }
    // The counts catch lost or doubled rows, and the set comparison catches wrong ids. With a, b,
    // c sent and a, b, b read back, the count of 3 matches but the sets differ.
    bool exactlyOnce = rows == unique.Count && distinct == unique.Count && stored.Count == unique.Count && stored.ToHashSet(StringComparer.Ordinal).SetEquals(unique);

    // Only the first slots were filled; sorting the whole array would mix in zeros for events
    // given up.
    Array.Sort(latencies, 0, next);
    // With 10 latencies, p50 reads index 5 and p99 reads index 9 (9.9 cut down). The minimum keeps
    // a p of 1 inside the filled part.
    double Percentile(double p) => next == 0 ? 0 : latencies[Math.Min(next - 1, (int)(p * next))];
    var report = string.Create(CultureInfo.InvariantCulture, $"""
        backends:      {plan.Backends} processes, one PostgreSQL {serverVersion} (throw-away cluster on 127.0.0.1), {Environment.ProcessorCount} cores
        sent:          {total:N0} enveloped events from {plan.Clients} clients, {total - unique.Count:N0} of them repeats
        answered:      {acknowledged:N0} acknowledged, {retries:N0} retried{(retries == 0 ? "" : " (" + string.Join(", ", retryReasons.Select(r => $"{r.Value}× {r.Key}")) + ")")}, {refused:N0} given up
        time:          {elapsed.TotalSeconds:0.00} s, {total / elapsed.TotalSeconds:N0} events/s (latency p50 {Percentile(0.5):0.0} ms, p99 {Percentile(0.99):0.0} ms)
        stored:        {rows:N0} rows, {distinct:N0} distinct ids; read back through GET /events: {stored.Count:N0}
        exactly once:  {(exactlyOnce ? "yes" : "NO")} ({unique.Count:N0} distinct ids sent)
        """);
    Console.WriteLine(report);
    foreach (var line in backends.SelectMany(b => b.Lines).Where(l => !l.Contains(" on port ", StringComparison.Ordinal) && !l.StartsWith("warn:", StringComparison.Ordinal) && !l.StartsWith("info:", StringComparison.Ordinal)).Distinct().Take(10))
    {
        Console.WriteLine("backend said: " + line.Trim());
    }
    // An event can be stored although its answers were lost, so a given-up event fails the run
    // even when the ids match.
    return exactlyOnce && refused == 0 ? 0 : 1;
}
catch (OperationCanceledException)
{
    Console.Error.WriteLine($"the load run did not finish within {limit.TotalMinutes} minutes");
    return 1;
}
finally
{
    foreach (var backend in backends)
    {
        await backend.DisposeAsync();
    }
}
