// Load program for the backend: many simulated clients posting enveloped analytics events over loopback, some
// of them twice, to backend processes on a throw-away PostgreSQL server (--store postgres, the default), on one
// SQLite file (--store sqlite), or on a replicated cluster that tools/cluster/up started (--cluster FOLDER).
// Faults on the way: --kill-primary-at N kills the cluster's primary node after N acknowledged events,
// --kill-backend-at N kills a backend (on SQLite it starts again on its file). Clients retry what was not
// acknowledged, honouring Retry-After. It then checks that every acknowledged event is stored exactly once.
// Bounded in count and time: it stops by itself within 5 minutes (--limit SECONDS, at most 300).
//
//   dotnet run -c Release --project tools/BackendLoad [-- --clients 200 --events 20000 --duplicate-percent 10 --backends 3]
//   dotnet run -c Release --project tools/BackendLoad -- --store sqlite [--kill-backend-at 5000]
//   dotnet run -c Release --project tools/BackendLoad -- --cluster FOLDER [--kill-primary-at 5000] [--kill-backend-at 12000]
//   dotnet run -c Release --project tools/BackendLoad -- --dashboard 1000000 [--store sqlite|postgres] [--keep FILE]
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kivo.Backend;
using Kivo.Backend.Load;
using Kivo.Backend.Testing;
using Microsoft.Data.Sqlite;
using Npgsql;

// Exit codes: 2 for arguments that cannot be used, 1 for a run that failed its checks or ran out
// of time, 0 for a good one. The plan is validated before the dashboard branch too, so a bad load
// option also stops a dashboard run.
LoadPlan plan;
try
{
    plan = LoadPlan.FromArgs(args);
}
catch (Exception ex) when (ex is ArgumentException or FormatException)
{
    Console.Error.WriteLine("backend-load: " + ex.Message);
    return 2;
}
var limit = TimeSpan.FromSeconds(plan.LimitSeconds);
if (Array.IndexOf(args, "--dashboard") is var dashboardAt and >= 0 && dashboardAt + 1 < args.Length)
{
    // Not a load run: the dashboard's cost at a number of stored events (within 10 minutes).
    using var bounded = new CancellationTokenSource(TimeSpan.FromMinutes(10));
    int keepAt = Array.IndexOf(args, "--keep");
    return await DashboardRun.Run(int.Parse(args[dashboardAt + 1], CultureInfo.InvariantCulture), plan.Store, keepAt >= 0 && keepAt + 1 < args.Length ? args[keepAt + 1] : null, bounded.Token);
}
// This token bounds the whole load run, from starting the backends to reading the store back; its
// cancellation ends in the catch below with exit code 1.
using var overall = new CancellationTokenSource(limit);
var cluster = plan.Cluster is { } folder ? ClusterEnv.Read(folder) : null;
// The clients must seal with the key the backends hold. A running cluster already has one;
// otherwise a random one is made here and handed to each started process through its environment.
var key = cluster?.CryptoKey ?? RandomNumberGenerator.GetString("abcdefghijklmnopqrstuvwxyz0123456789", 32);
var envelope = new Envelope(key);

// Declared outside the try so that the finally block can release whatever was already started when
// a later step throws.
PostgresCluster? server = null;
string? database = cluster?.Database;
string? sqliteFile = null;
string where;
var backends = new List<BackendProcess>();
try
{
    Uri[] urls;
    switch (plan.Store)
    {
        case "cluster":
            // Each address is cut back to its root, which the events are posted to and the
            // read-back path is resolved against. These processes are not put in the backends
            // list, so the cleanup leaves the cluster running.
            urls = [.. cluster!.Backends.Select(u => new Uri(u, "/"))];
            where = $"{urls.Length} processes on a pg_auto_failover cluster (a primary and a synchronous standby on 127.0.0.1)";
            break;
        case "sqlite":
            // The file gets a folder of its own, so deleting the folder also removes the side
            // files SQLite writes next to it.
            sqliteFile = Path.Combine(Path.GetTempPath(), "kivo-load-" + Guid.NewGuid().ToString("N"), "kivo.db");
            backends.Add(StartSqlite(sqliteFile, key));
            urls = [await Listening(backends[0])];
            where = "1 process on one SQLite file (WAL, group commits)";
            break;
        default:
            Console.WriteLine("starting a throw-away PostgreSQL server ...");
            server = PostgresCluster.Start();
            database = server.NewDatabase();
            for (int i = 0; i < plan.Backends; i++)
            {
                backends.Add(BackendProcess.Start(["--Kivo:Store=postgres"], new Dictionary<string, string>
                {
                    // Each process's pool stays well under the server's connection limit, as in any deployment.
                    ["KIVO_BACKEND_DB"] = database + ";Maximum Pool Size=40",
                    ["KIVO_CRYPTO_KEY"] = key,
                }));
            }
            // All processes are started first and then awaited together. WhenAll keeps the order,
            // so an address has the same index as its process.
            urls = [.. await Task.WhenAll(backends.Select(Listening))];
            await using (var db = new NpgsqlConnection(database))
            {
                await db.OpenAsync(overall.Token);
                where = $"{plan.Backends} processes, one PostgreSQL {db.PostgreSqlVersion} (throw-away cluster on 127.0.0.1)";
            }
            break;
    }

    var sends = plan.Sends();
    int total = sends.Sum(s => s.Count);
    // Repeats share the id of their original, so the set holds what should be stored. With the
    // defaults each of 200 clients sends 100 events, 10 of them repeats: 20,000 sends, 18,000
    // distinct ids.
    var unique = sends.SelectMany(s => s).Select(e => e.Id).ToHashSet(StringComparer.Ordinal);
    Console.WriteLine($"{where}; {plan.Clients} clients sending {total:N0} events ({total - unique.Count:N0} repeats) ...");

    // Each client has one request open at a time, so a connection per client means that none
    // queues inside HttpClient and inflates the latencies.
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = plan.Clients, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = TimeSpan.FromSeconds(30),
    };
    // One slot per send, as a send is acknowledged at most once. Clients claim slots through the
    // counter "next", so the filled ones form a prefix and need no lock.
    var acks = new (double Sent, double Done)[total];
    var acked = new ConcurrentDictionary<string, bool>(StringComparer.Ordinal);
    int next = 0, retries = 0, refused = 0;
    var retryReasons = new ConcurrentDictionary<string, int>();
    // At stays 0 until the fault has happened, and the report leaves out faults where it is still
    // 0.
    var faults = new List<(string What, double At, int Threshold, Func<Task> Act)>();
    var clock = new Stopwatch();
    double killedAt = 0;
    int killedPrimary = 0;
    void Killed() => Volatile.Write(ref killedAt, clock.Elapsed.TotalSeconds);
    if (plan.KillPrimaryAt > 0)
    {
        // The threshold only starts this action. Clients go on sending while it waits for the
        // standby, so the kill can come well after that many acknowledgements. The primary is
        // looked up just before the kill, because the role can move between nodes.
        faults.Add(("primary", 0, plan.KillPrimaryAt, async () =>
        {
            if (!await cluster!.WaitUntilInSync(TimeSpan.FromMinutes(1), overall.Token))
            {
                Console.WriteLine("the standby did not come in sync within a minute; killing the primary all the same");
            }
            killedPrimary = await cluster.Primary(overall.Token);
            cluster.KillNode(killedPrimary);
            Killed();
            Console.WriteLine($"killed the primary node{killedPrimary} (kill -9 of its PostgreSQL and its pg_autoctl)");
        }
        ));
    }
    if (plan.KillBackendAt > 0)
    {
        faults.Add(("backend", 0, plan.KillBackendAt, async () =>
        {
            if (cluster is not null)
            {
                ClusterEnv.KillProcess(cluster.BackendPid(1));
                Killed();
                Console.WriteLine("killed backend 1 (kill -9); its clients go on to the others");
                return;
            }
            var killed = backends[0];
            killed.Kill();
            Killed();
            // The old process must be gone before a new one opens the same SQLite file.
            await killed.WaitForExit(TimeSpan.FromMinutes(1), overall.Token);
            Console.WriteLine($"killed the backend (kill -9), starting it again on {sqliteFile}");
            backends[0] = plan.Store == "sqlite" ? StartSqlite(sqliteFile!, key) : throw new InvalidOperationException("--kill-backend-at needs sqlite or a cluster");
            // The new process may listen at another address. Clients look up the array on each
            // attempt, so their retries find it.
            urls[0] = await Listening(backends[0]);
        }
        ));
    }
    // One trigger per fault, at the same index. Asynchronous continuations keep the fault from
    // running inside the client that reaches the threshold, which would stall that client and
    // distort its timing.
    var triggers = faults.Select(_ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).ToArray();
    clock.Start();
    // ToArray starts the tasks at once; each one then waits on its trigger. The kill time is
    // copied into the list only after the action has ended.
    var faulting = faults.Select(async (fault, i) =>
    {
        await triggers[i].Task.WaitAsync(overall.Token);
        await fault.Act();
        faults[i] = fault with { At = Volatile.Read(ref killedAt) };
    }).ToArray();

    // Each client sends its own events strictly in order and moves on only after an
    // acknowledgement, so a repeat goes out after its original was acknowledged.
    var clients = sends.Select((events, c) => Task.Run(async () =>
    {
        for (int i = 0; i < events.Count; i++)
        {
            // Sealed once per send, so that retries carry the same body and event id, and a store
            // that did take the first attempt sees a repeat rather than a new event.
            var body = envelope.Seal(events[i].Json);
            // Round-robin per client, so that a repeat mostly reaches another process than the first copy.
            int target = c + i;
            // There is no limit on attempts: the loop ends with an acknowledgement or with the
            // overall time limit.
            for (int attempt = 1; ; attempt++)
            {
                // Taken anew for each attempt, so the latency covers only the attempt that
                // succeeded, not the waits and failures before it.
                double sent = clock.Elapsed.TotalSeconds;
                var url = urls[target % urls.Length];
                using var content = new StringContent(body, Encoding.UTF8, MediaType.Envelope);
                HttpStatusCode status;
                string answer;
                TimeSpan? retryAfter = null;
                try
                {
                    using var response = await http.PostAsync(url, content, overall.Token);
                    status = response.StatusCode;
                    // Delta is set only when the header gives seconds; a header with a date leaves
                    // it null.
                    retryAfter = response.Headers.RetryAfter?.Delta;
                    answer = await response.Content.ReadAsStringAsync(overall.Token);
                }
                catch (HttpRequestException)
                {
                    // Status 0 marks that no HTTP answer came, which below moves the client on to
                    // the next address.
                    status = 0;
                    answer = "";
                }
                catch (TaskCanceledException) when (!overall.IsCancellationRequested)
                {
                    // HttpClient reports its own 30-second timeout as a cancellation. The filter
                    // turns only that into a retry; a cancellation by the overall limit passes
                    // through and ends the client.
                    status = HttpStatusCode.RequestTimeout;
                    answer = "";
                }
                // A 200 alone is not enough: the answer must also open with the shared key and say
                // ok. Anything else is retried.
                if (status == HttpStatusCode.OK && envelope.Open(answer) is { } opened && opened.Contains("\"ok\":true", StringComparison.Ordinal))
                {
                    int n = Interlocked.Increment(ref next);
                    acks[n - 1] = (sent, clock.Elapsed.TotalSeconds);
                    acked[events[i].Id] = true;
                    for (int f = 0; f < faults.Count; f++)
                    {
                        // The atomic counter gives each number to one client, so exactly one of
                        // them sees the threshold.
                        if (n == faults[f].Threshold)
                        {
                            triggers[f].TrySetResult();
                        }
                    }
                    break;
                }
                if (overall.IsCancellationRequested)
                {
                    Interlocked.Increment(ref refused);
                    break;
                }
                Interlocked.Increment(ref retries);
                retryReasons.AddOrUpdate(status == 0 ? "no answer" : ((int)status).ToString(CultureInfo.InvariantCulture) + (retryAfter is null ? "" : " with Retry-After"), 1, (_, k) => k + 1);
                if (status == 0)
                {
                    // A process that is gone: the next one, at once; when they all were, a short pause.
                    target++;
                    // With three addresses, attempts 3 and 6 are followed by a pause if they got
                    // no answer.
                    if (attempt % urls.Length == 0)
                    {
                        await Task.Delay(TimeSpan.FromMilliseconds(100), overall.Token);
                    }
                }
                else
                {
                    // The same backend is asked again. A Retry-After below 2 seconds is kept as
                    // given; a longer one, or none, becomes 1 second, so 5 seconds also waits 1.
                    await Task.Delay(retryAfter is { } wait && wait < TimeSpan.FromSeconds(2) ? wait : TimeSpan.FromSeconds(1), overall.Token);
                }
            }
        }
    }, overall.Token)).ToArray();
    await Task.WhenAll(clients);
    // Taken before the faults are awaited, so the reported rate covers only the sending.
    var elapsed = clock.Elapsed;
    foreach (var trigger in triggers)
    {
        // A fault whose threshold was not reached would otherwise wait until the time limit.
        // Triggers already set are unaffected, and their faults are awaited to the end.
        trigger.TrySetCanceled();
    }
    foreach (var fault in faulting)
    {
        try
        {
            await fault;
        }
        catch (OperationCanceledException)
        {
        }
    }

    // Read back through the backend's own paged endpoint, then count in the store itself.
    var stored = new List<string>();
    // The backend fault kills the first process, so the last address is read. With a single SQLite
    // process this is the restarted one, as its entry was replaced.
    var reader = urls[^1];
    for (var page = new Uri(reader, "events?limit=10000"); ;)
    {
        using var response = await http.GetAsync(page, overall.Token);
        response.EnsureSuccessStatusCode();
        var events = JsonDocument.Parse(await response.Content.ReadAsStringAsync(overall.Token)).RootElement;
        stored.AddRange(events.EnumerateArray().Select(e => e.GetProperty("event_id").GetString()!));
        if (!response.Headers.TryGetValues("Link", out var links))
        {
            break;
        }
        // Takes the target between the angle brackets of the Link header and resolves it against
        // the current page, so a relative target works too. A page without the header is the last.
        page = new Uri(page, links.Single().Split('>')[0].TrimStart('<'));
    }
    // A list rather than a set, so that an event stored twice shows up in the count.
    var rows = new List<string>();
    if (sqliteFile is not null)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = sqliteFile, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT event_id FROM events";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            rows.Add(r.GetString(0));
        }
    }
    else
    {
        await using var db = new NpgsqlConnection(database);
        await db.OpenAsync(overall.Token);
        await using var cmd = new NpgsqlCommand("SELECT event_id FROM events", db);
        await using var r = await cmd.ExecuteReaderAsync(overall.Token);
        while (await r.ReadAsync(overall.Token))
        {
            rows.Add(r.GetString(0));
        }
    }
    // The run counts only if the standby really took over.
    int primaryNow = killedPrimary == 0 ? 0 : await cluster!.Primary(overall.Token);
    var distinct = rows.ToHashSet(StringComparer.Ordinal);
    // Counts only acknowledged ids that are missing; an event that was never acknowledged does not
    // count as lost.
    int lost = acked.Keys.Count(id => !distinct.Contains(id));
    // The counts catch duplicates, the set comparisons catch missing or foreign ids, and both the
    // table and the endpoint must agree. Nothing filters by run, so the store must hold no other
    // events at the start, which matters for a cluster that is used again.
    bool exactlyOnce = rows.Count == unique.Count && distinct.SetEquals(unique) && stored.Count == unique.Count && stored.ToHashSet(StringComparer.Ordinal).SetEquals(unique);

    int count = next;
    var done = acks.Take(count).Select(a => a.Done).Order().ToArray();
    var latencies = acks.Take(count).Select(a => (a.Done - a.Sent) * 1000).Order().ToArray();
    // Picks by index from the sorted latencies: p50 of 200 values is index 100. The Min keeps p =
    // 1 inside the array, and an empty run gives 0.
    double Percentile(double p) => count == 0 ? 0 : latencies[Math.Min(count - 1, (int)(p * count))];
    var report = new StringBuilder(string.Create(CultureInfo.InvariantCulture, $"""
        backends:      {where}, {Environment.ProcessorCount} cores
        sent:          {total:N0} enveloped events from {plan.Clients} clients, {total - unique.Count:N0} of them repeats
        answered:      {count:N0} acknowledged, {retries:N0} retried{(retries == 0 ? "" : " (" + string.Join(", ", retryReasons.OrderByDescending(r => r.Value).Select(r => $"{r.Value}× {r.Key}")) + ")")}, {refused:N0} given up
        time:          {elapsed.TotalSeconds:0.00} s, {total / elapsed.TotalSeconds:N0} events/s (latency p50 {Percentile(0.5):0.0} ms, p99 {Percentile(0.99):0.0} ms)
        """));
    report.AppendLine();
    foreach (var (what, at, threshold, _) in faults.Where(f => f.At > 0))
    {
        // Down from the kill until the first acknowledgement of a request sent after it.
        var resumed = acks.Take(count).Where(a => a.Sent >= at).Select(a => a.Done).DefaultIfEmpty(double.NaN).Min();
        // Events per second in a range that includes its start but not its end; an empty range
        // gives 0.
        double Rate(double from, double to) => to <= from ? 0 : done.Count(d => d >= from && d < to) / (to - from);
        // Only requests sent after the kill count as resumed, since answers already under way
        // would make the outage look shorter. A kill at 4.0 s with the first such answer at 6.5 s
        // gives 2.5 s down, and "during" runs to 7.5 s or the end of the sending. Without such an
        // answer the figures are NaN.
        var after = Math.Min(resumed + 1, elapsed.TotalSeconds);
        report.AppendLine(CultureInfo.InvariantCulture, $"{(what == "primary" ? "killed primary" : "killed backend"),-14} at {at:0.00} s (after {threshold:N0} acknowledged): {(what == "primary" ? "no primary" : "no answer")} for {resumed - at:0.00} s; events/s before {Rate(0, at):N0}, during {Rate(at, after):N0} (the kill to a second after the first answer), after {Rate(after, elapsed.TotalSeconds):N0}");
    }
    if (faults.Any(f => f.At > 0))
    {
        // One count per second, rounded up: a run of 12.3 s prints 13 numbers, the last for a
        // partial second.
        report.AppendLine("per second:    " + string.Join(' ', Enumerable.Range(0, (int)Math.Ceiling(elapsed.TotalSeconds)).Select(s => done.Count(d => d >= s && d < s + 1).ToString(CultureInfo.InvariantCulture))));
    }
    if (killedPrimary != 0)
    {
        report.AppendLine(CultureInfo.InvariantCulture, $"primary:       node{killedPrimary} killed, node{primaryNow} the primary now");
    }
    report.AppendLine(CultureInfo.InvariantCulture, $"stored:        {rows.Count:N0} rows, {distinct.Count:N0} distinct ids; read back through GET /events: {stored.Count:N0}");
    report.AppendLine(CultureInfo.InvariantCulture, $"lost:          {lost:N0} acknowledged events missing");
    report.Append(CultureInfo.InvariantCulture, $"exactly once:  {(exactlyOnce ? "yes" : "NO")} ({unique.Count:N0} distinct ids sent)");
    Console.WriteLine(report);
    // Shows up to ten different output lines from the processes started here, leaving out port
    // announcements and info and warning lines.
    foreach (var line in backends.SelectMany(b => b.Lines).Where(l => !l.Contains(" on port ", StringComparison.Ordinal) && !l.StartsWith("warn:", StringComparison.Ordinal) && !l.StartsWith("info:", StringComparison.Ordinal)).Distinct().Take(10))
    {
        Console.WriteLine("backend said: " + line.Trim());
    }
    // Success needs every check at once: exact storage, nothing lost, no send given up and, after
    // a primary was killed, a different node in its place.
    return exactlyOnce && lost == 0 && refused == 0 && (killedPrimary == 0 || primaryNow != killedPrimary) ? 0 : 1;
}
catch (OperationCanceledException)
{
    Console.Error.WriteLine($"the load run did not finish within {limit.TotalSeconds} s");
    return 1;
}
finally
{
    // Backends go first, because they still use the server or the file that is removed next.
    foreach (var backend in backends)
    {
        await backend.DisposeAsync();
    }
    server?.Dispose();
    if (sqliteFile is not null)
    {
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Path.GetDirectoryName(sqliteFile)!, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

// Serves both the first start and the restart after a kill; the key must be the same, since the
// clients keep sealing with it.
static BackendProcess StartSqlite(string file, string key) =>
    BackendProcess.Start(["--Kivo:Database=" + file], new Dictionary<string, string> { ["KIVO_CRYPTO_KEY"] = key });

// Waits up to a minute for the process to listen, within the overall limit, and returns its
// analytics address. On failure the exception carries the process output, which shows why it did
// not start.
async Task<Uri> Listening(BackendProcess backend)
{
    if (!await backend.WaitUntilListening(TimeSpan.FromMinutes(1), overall.Token))
    {
        throw new InvalidOperationException("a backend did not start:\n" + string.Join('\n', backend.Lines));
    }
    return backend.Url(BackendService.Analytics);
}
