using System.Net.Sockets;
using Npgsql;
using NpgsqlTypes;

namespace Kivo.Backend;

/// <summary>
/// The store for more than one machine: PostgreSQL through Npgsql, shared by any number of backend processes.
/// Event ids are unique in the database (a repeat is dropped by ON CONFLICT DO NOTHING, whichever process gets
/// it) and consent records are only ever appended. Events live in monthly partitions that a retention setting
/// drops; the dashboard's totals are kept beside them in the same transaction as each insert and outlive them.
/// No extensions, no advisory locks, no stored procedures.
/// </summary>
public sealed class PostgresStore : IStore, IAsyncDisposable
{
    /// <summary>
    /// Counts all tries, the first included, so 3 means at most two retries. Run and CreateSchema
    /// each keep their own count against it.
    /// </summary>
    private const int Attempts = 3;

    /// <summary>Rows per counter: each transaction adds to one slot picked at random, the page sums them.</summary>
    private const int Slots = 32;

    private static readonly string[] s_schema =
    [
        // Monthly partitions by the event's own month (see EventMonths): an id is unique within its month, which
        // every copy of an event shares, and old months are dropped whole.
        """
        CREATE TABLE IF NOT EXISTS events (
            id BIGSERIAL,
            event_id TEXT NOT NULL,
            event_month DATE NOT NULL,
            body TEXT NOT NULL,
            received_at TIMESTAMPTZ NOT NULL DEFAULT now(),
            PRIMARY KEY (id, event_month),
            UNIQUE (event_id, event_month)) PARTITION BY RANGE (event_month)
        """,
        // The dashboard's running totals: counters spread over slots, so that concurrent writers rarely wait on
        // one row, the sets of players they count, and each player's first day.
        "CREATE TABLE IF NOT EXISTS dash_counts (kind TEXT NOT NULL, key TEXT NOT NULL, slot SMALLINT NOT NULL, n BIGINT NOT NULL, PRIMARY KEY (kind, key, slot))",
        "CREATE TABLE IF NOT EXISTS dash_seen (kind TEXT NOT NULL, key TEXT NOT NULL, user_id TEXT NOT NULL, PRIMARY KEY (kind, key, user_id))",
        "CREATE TABLE IF NOT EXISTS dash_first_day (user_id TEXT PRIMARY KEY, day DATE NOT NULL)",
        """
        CREATE TABLE IF NOT EXISTS consents (
            id BIGSERIAL PRIMARY KEY,
            device_id TEXT,
            idfa TEXT,
            pellu_id TEXT,
            ads_consent BOOLEAN NOT NULL,
            body TEXT NOT NULL,
            received_at TIMESTAMPTZ NOT NULL DEFAULT now())
        """,
        "CREATE INDEX IF NOT EXISTS consents_by_device ON consents (device_id)",
        "CREATE INDEX IF NOT EXISTS consents_by_idfa ON consents (idfa)",
    ];

    private readonly NpgsqlDataSource _source;
    private readonly int _retentionMonths;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<DateOnly, bool> _partitions = new();
    private Timer? _retention;

    private PostgresStore(NpgsqlDataSource source, int retentionMonths)
    {
        _source = source;
        _retentionMonths = retentionMonths;
    }

    /// <summary>Where the store lives, for messages: host, port, database and user, never the password.</summary>
    public static string Describe(string connectionString)
    {
        try
        {
            var b = new NpgsqlConnectionStringBuilder(connectionString);
            // With only Host=db and Username=kivo this gives "kivo@db:5432/kivo", as the database
            // name defaults to the user name.
            return $"{b.Username ?? "(default user)"}@{b.Host ?? "localhost"}:{b.Port}/{b.Database ?? b.Username ?? "(default database)"}";
        }
        catch (ArgumentException)
        {
            return "(unreadable connection string)";
        }
    }

    /// <summary>Connects and makes the tables, or says in one line why it cannot.</summary>
    /// <param name="retentionMonths">Months of events kept before the current one; 0 keeps every month.</param>
    public static async Task<PostgresStore> Open(string connectionString, CancellationToken cancel = default, int retentionMonths = 0)
    {
        NpgsqlDataSource source;
        try
        {
            source = NpgsqlDataSource.Create(connectionString);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException)
        {
            throw new BackendStartException("kivo-backend: the PostgreSQL connection string is not readable: " + ex.Message, ExitCodes.CannotStart);
        }
        var store = new PostgresStore(source, retentionMonths);
        try
        {
            await store.CreateSchema(cancel).ConfigureAwait(false);
            var thisMonth = EventMonths.Month(DateOnly.FromDateTime(DateTime.UtcNow));
            await store.EnsurePartitions([EventMonths.Undated, thisMonth, thisMonth.AddMonths(1)], cancel).ConfigureAwait(false);
            await store.MoveUnpartitionedEvents(cancel).ConfigureAwait(false);
            await store.DropOldMonths(DateOnly.FromDateTime(DateTime.UtcNow), cancel).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is NpgsqlException or StoreUnavailableException or TimeoutException)
        {
            await source.DisposeAsync().ConfigureAwait(false);
            throw new BackendStartException("kivo-backend: " + StartFailure(ex, Describe(connectionString)), ExitCodes.StoreUnavailable);
        }
        if (retentionMonths > 0)
        {
            store._retention = new Timer(_ => _ = store.DropOldMonthsQuietly(), null, TimeSpan.FromHours(1), TimeSpan.FromHours(1));
        }
        return store;
    }

    public async Task<int> AddEvents(IReadOnlyList<(string Id, string Json)> events, CancellationToken cancel = default)
    {
        // The first copy of an id in one request is the one kept, as across requests; the rest keep the order they
        // came in (a repeated request comes in the same order, so its copies lock their ids in the same order).
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var kept = events.Where(e => seen.Add(e.Id)).ToArray();
        if (kept.Length == 0)
        {
            return 0;
        }
        var ids = kept.Select(e => e.Id).ToArray();
        var bodies = kept.Select(e => e.Json).ToArray();
        // Each event is read once: for its month and for what it adds to the totals.
        var facts = bodies.Select(TotalsDelta.Facts).ToArray();
        var months = facts.Select(EventMonths.Of).ToArray();
        await EnsurePartitions(months.Distinct(), cancel).ConfigureAwait(false);
        try
        {
            return await Insert(ids, months, bodies, facts, cancel).ConfigureAwait(false);
        }
        catch (PostgresException ex) when (ex.SqlState == "23514")
        {
            // Another process dropped an old month this one still knew: make it again.
            _partitions.Clear();
            await EnsurePartitions(months.Distinct(), cancel).ConfigureAwait(false);
            return await Insert(ids, months, bodies, facts, cancel).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// One statement, so one round trip and one commit: the events, then the memberships of those that were new,
    /// then the counters (the events' own, and one for each membership that was new) and the first days. Each
    /// part takes its rows in order, so concurrent writers lock in one order.
    /// </summary>
    private static readonly string s_insert = $"""
        WITH fresh AS (
            INSERT INTO events (event_id, event_month, body) SELECT * FROM unnest(@ids, @months, @bodies)
            ON CONFLICT (event_id, event_month) DO NOTHING RETURNING event_id),
        seen AS (
            INSERT INTO dash_seen (kind, key, user_id)
            SELECT DISTINCT s.kind, s.key, s.user_id FROM unnest(@seen_ev, @seen_kind, @seen_key, @seen_user) AS s (ev, kind, key, user_id)
            WHERE s.ev IN (SELECT event_id FROM fresh) ORDER BY 1, 2, 3
            ON CONFLICT DO NOTHING RETURNING kind, key),
        counted AS (
            INSERT INTO dash_counts (kind, key, slot, n)
            SELECT kind, key, @slot, count(*) FROM (
                SELECT c.kind, c.key FROM unnest(@count_ev, @count_kind, @count_key) AS c (ev, kind, key) WHERE c.ev IN (SELECT event_id FROM fresh)
                UNION ALL
                SELECT CASE s.kind WHEN '{TotalsDelta.Player}' THEN '{TotalsDelta.Players}' ELSE s.kind END, s.key FROM seen s
                WHERE s.kind IN ('{TotalsDelta.Player}', '{TotalsDelta.Reached}', '{TotalsDelta.Passed}')) AS t
            GROUP BY kind, key ORDER BY kind, key
            ON CONFLICT (kind, key, slot) DO UPDATE SET n = dash_counts.n + excluded.n),
        firsts AS (
            INSERT INTO dash_first_day (user_id, day)
            SELECT f.user_id, min(f.day) FROM unnest(@first_ev, @first_user, @first_day) AS f (ev, user_id, day)
            WHERE f.ev IN (SELECT event_id FROM fresh) GROUP BY f.user_id ORDER BY f.user_id
            ON CONFLICT (user_id) DO UPDATE SET day = excluded.day WHERE excluded.day < dash_first_day.day)
        SELECT count(*)::int FROM fresh
        """;

    private Task<int> Insert(string[] ids, DateOnly[] months, string[] bodies, EventFacts?[] read, CancellationToken cancel)
    {
        var seen = new List<(string Ev, Seen Seen)>();
        var counts = new List<(string Ev, string Kind, string Key)>();
        var firsts = new List<(string Ev, string User, DateOnly Day)>();
        for (int i = 0; i < ids.Length; i++)
        {
            if (read[i] is not { } facts)
            {
                continue;
            }
            seen.AddRange(facts.Seen.Select(x => (ids[i], x)));
            counts.AddRange(facts.Counts.Select(c => (ids[i], c.Kind, c.Key)));
            if (facts.FirstDay is { } day)
            {
                firsts.Add((ids[i], facts.User, day));
            }
        }
        return Run(async db =>
        {
            await using var cmd = new NpgsqlCommand(s_insert, db);
            cmd.Parameters.Add(TextArray("ids", ids));
            cmd.Parameters.Add(new NpgsqlParameter("months", NpgsqlDbType.Array | NpgsqlDbType.Date) { Value = months });
            cmd.Parameters.Add(TextArray("bodies", bodies));
            cmd.Parameters.Add(TextArray("seen_ev", seen.Select(x => x.Ev)));
            cmd.Parameters.Add(TextArray("seen_kind", seen.Select(x => x.Seen.Kind)));
            cmd.Parameters.Add(TextArray("seen_key", seen.Select(x => x.Seen.Key)));
            cmd.Parameters.Add(TextArray("seen_user", seen.Select(x => x.Seen.User)));
            cmd.Parameters.Add(new NpgsqlParameter("slot", NpgsqlDbType.Smallint) { Value = (short)Random.Shared.Next(Slots) });
            cmd.Parameters.Add(TextArray("count_ev", counts.Select(x => x.Ev)));
            cmd.Parameters.Add(TextArray("count_kind", counts.Select(x => x.Kind)));
            cmd.Parameters.Add(TextArray("count_key", counts.Select(x => x.Key)));
            cmd.Parameters.Add(TextArray("first_ev", firsts.Select(x => x.Ev)));
            cmd.Parameters.Add(TextArray("first_user", firsts.Select(x => x.User)));
            cmd.Parameters.Add(new NpgsqlParameter("first_day", NpgsqlDbType.Array | NpgsqlDbType.Date) { Value = firsts.Select(x => x.Day).ToArray() });
            return (int)(await cmd.ExecuteScalarAsync(cancel).ConfigureAwait(false))!;
        }, cancel);
    }

    public Task<DashboardTotals> Totals(CancellationToken cancel = default) =>
        Run(async db =>
        {
            await using var tx = await db.BeginTransactionAsync(System.Data.IsolationLevel.RepeatableRead, cancel).ConfigureAwait(false);
            var counts = new List<(string, string, long)>();
            await using (var cmd = new NpgsqlCommand("SELECT kind, key, sum(n)::bigint FROM dash_counts GROUP BY kind, key", db, tx))
            await using (var reader = await cmd.ExecuteReaderAsync(cancel).ConfigureAwait(false))
            {
                while (await reader.ReadAsync(cancel).ConfigureAwait(false))
                {
                    counts.Add((reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
                }
            }
            var cohorts = new List<(DateOnly, int, int)>();
            await using (var cmd = new NpgsqlCommand("""
                SELECT f.day, count(*)::int, count(s.user_id)::int FROM dash_first_day f
                LEFT JOIN dash_seen s ON s.kind = 'day' AND s.key = to_char(f.day + 1, 'YYYY-MM-DD') AND s.user_id = f.user_id
                GROUP BY f.day
                """, db, tx))
            await using (var reader = await cmd.ExecuteReaderAsync(cancel).ConfigureAwait(false))
            {
                while (await reader.ReadAsync(cancel).ConfigureAwait(false))
                {
                    cohorts.Add((reader.GetFieldValue<DateOnly>(0), reader.GetInt32(1), reader.GetInt32(2)));
                }
            }
            await tx.CommitAsync(cancel).ConfigureAwait(false);
            return new DashboardTotals(counts, cohorts);
        }, cancel);

    /// <summary>
    /// Drops the monthly partitions older than the retention (and the undated events received before it); the
    /// dashboard's totals stay as they are. Returns the months dropped.
    /// </summary>
    public async Task<IReadOnlyList<DateOnly>> DropOldMonths(DateOnly today, CancellationToken cancel = default)
    {
        if (EventMonths.Cutoff(today, _retentionMonths) is not { } cutoff)
        {
            return [];
        }
        var old = (await Run<IReadOnlyList<string>>(async db =>
        {
            await using var cmd = new NpgsqlCommand("SELECT c.relname FROM pg_inherits i JOIN pg_class c ON c.oid = i.inhrelid WHERE i.inhparent = 'events'::regclass", db);
            var names = new List<string>();
            await using var reader = await cmd.ExecuteReaderAsync(cancel).ConfigureAwait(false);
            while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            {
                names.Add(reader.GetString(0));
            }
            return names;
        }, cancel).ConfigureAwait(false)).Select(EventMonths.MonthOfTable).OfType<DateOnly>().Where(m => m < cutoff).Order().ToList();
        foreach (var month in old)
        {
            _partitions.TryRemove(month, out _);
            await Execute($"DROP TABLE IF EXISTS {EventMonths.Table(month)}", cancel).ConfigureAwait(false);
        }
        await Run(async db =>
        {
            await using var cmd = new NpgsqlCommand("DELETE FROM events_undated WHERE received_at < @cutoff", db);
            cmd.Parameters.Add(new NpgsqlParameter("cutoff", NpgsqlDbType.TimestampTz) { Value = cutoff.ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc) });
            return await cmd.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }, cancel).ConfigureAwait(false);
        return old;
    }

    private async Task DropOldMonthsQuietly()
    {
        try
        {
            await DropOldMonths(DateOnly.FromDateTime(DateTime.UtcNow)).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is StoreUnavailableException or NpgsqlException)
        {
            // Tried again within the hour.
        }
    }

    /// <summary>Makes the partitions of these months unless this process already knows them.</summary>
    private async Task EnsurePartitions(IEnumerable<DateOnly> months, CancellationToken cancel)
    {
        foreach (var month in months)
        {
            if (_partitions.ContainsKey(month))
            {
                continue;
            }
            var sql = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"CREATE TABLE IF NOT EXISTS {EventMonths.Table(month)} PARTITION OF events FOR VALUES FROM ('{month:yyyy-MM-dd}') TO ('{month.AddMonths(1):yyyy-MM-dd}')");
            await Execute(sql, cancel).ConfigureAwait(false);
            _partitions[month] = true;
        }
    }

    private static NpgsqlParameter TextArray(string name, IEnumerable<string> values) =>
        new(name, NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = values.ToArray() };

    public Task<IReadOnlyList<StoredRow>> Events(long after, int limit, CancellationToken cancel = default) =>
        Page("SELECT id, body FROM events WHERE id > @after ORDER BY id LIMIT @limit", after, limit, cancel);

    public Task AddConsent(string? deviceId, string? idfa, string? pelluId, bool adsConsent, string json, CancellationToken cancel = default) =>
        Run(async db =>
        {
            await using var cmd = new NpgsqlCommand(
                "INSERT INTO consents (device_id, idfa, pellu_id, ads_consent, body) VALUES (@d, @i, @p, @a, @b)", db);
            cmd.Parameters.Add(Text("d", deviceId));
            cmd.Parameters.Add(Text("i", idfa));
            cmd.Parameters.Add(Text("p", pelluId));
            cmd.Parameters.Add(new NpgsqlParameter("a", NpgsqlDbType.Boolean) { Value = adsConsent });
            cmd.Parameters.Add(Text("b", json));
            return await cmd.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }, cancel);

    public Task<bool?> LatestConsent(string? deviceId, string? idfa, string? pelluId, CancellationToken cancel = default) =>
        Run<bool?>(async db =>
        {
            await using var cmd = new NpgsqlCommand("""
                SELECT ads_consent FROM consents
                WHERE ((device_id IS NOT NULL AND device_id = @d) OR (idfa IS NOT NULL AND idfa = @i))
                  AND pellu_id IS NOT DISTINCT FROM @p
                ORDER BY id DESC LIMIT 1
                """, db);
            cmd.Parameters.Add(Text("d", DeviceKeys.DeviceId(deviceId)));
            cmd.Parameters.Add(Text("i", DeviceKeys.AdvertisingId(idfa)));
            cmd.Parameters.Add(Text("p", pelluId));
            return await cmd.ExecuteScalarAsync(cancel).ConfigureAwait(false) is bool v ? v : null;
        }, cancel);

    public Task<IReadOnlyList<StoredRow>> Consents(long after, int limit, CancellationToken cancel = default) =>
        Page("SELECT id, body FROM consents WHERE id > @after ORDER BY id LIMIT @limit", after, limit, cancel);

    public async ValueTask DisposeAsync()
    {
        if (_retention is not null)
        {
            await _retention.DisposeAsync().ConfigureAwait(false);
        }
        await _source.DisposeAsync().ConfigureAwait(false);
    }

    private const string Unpartitioned = "events_before_months";

    private async Task CreateSchema(CancellationToken cancel)
    {
        // A database from before the monthly partitions: its plain events table steps aside, under a lock so
        // that of several processes starting at once only one renames it, and is moved in after the schema.
        await Run(async db =>
        {
            await using var tx = await db.BeginTransactionAsync(cancel).ConfigureAwait(false);
            await using var kind = new NpgsqlCommand("SELECT relkind::text FROM pg_class WHERE oid = to_regclass('events')", db, tx);
            if (await kind.ExecuteScalarAsync(cancel).ConfigureAwait(false) is "r")
            {
                try
                {
                    await using var step = new NpgsqlCommand(
                        "LOCK TABLE events IN ACCESS EXCLUSIVE MODE; SELECT relkind::text FROM pg_class WHERE oid = to_regclass('events')", db, tx);
                    if (await step.ExecuteScalarAsync(cancel).ConfigureAwait(false) is "r")
                    {
                        await using var rename = new NpgsqlCommand($"ALTER TABLE events RENAME TO {Unpartitioned}", db, tx);
                        await rename.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
                    }
                }
                catch (PostgresException ex) when (ex.SqlState == "42P01")
                {
                    // Another process renamed it while this one waited for the lock.
                    return 0;
                }
            }
            await tx.CommitAsync(cancel).ConfigureAwait(false);
            return 0;
        }, cancel).ConfigureAwait(false);
        foreach (var statement in s_schema)
        {
            await Execute(statement, cancel).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Moves the events of a table from before the monthly partitions in, oldest first, through the ordinary insert
    /// (so they get their months and their totals; moving again after a crash adds nothing), then drops it.
    /// </summary>
    private async Task MoveUnpartitionedEvents(CancellationToken cancel)
    {
        try
        {
            for (long after = 0; ;)
            {
                var rows = await Run<IReadOnlyList<(long Id, string EventId, string Body)>>(async db =>
                {
                    await using var cmd = new NpgsqlCommand($"SELECT id, event_id, body FROM {Unpartitioned} WHERE id > @after ORDER BY id LIMIT 2000", db);
                    cmd.Parameters.Add(new NpgsqlParameter("after", NpgsqlDbType.Bigint) { Value = after });
                    var page = new List<(long, string, string)>();
                    await using var reader = await cmd.ExecuteReaderAsync(cancel).ConfigureAwait(false);
                    while (await reader.ReadAsync(cancel).ConfigureAwait(false))
                    {
                        page.Add((reader.GetInt64(0), reader.GetString(1), reader.GetString(2)));
                    }
                    return page;
                }, cancel).ConfigureAwait(false);
                if (rows.Count == 0)
                {
                    break;
                }
                await AddEvents([.. rows.Select(r => (r.EventId, r.Body))], cancel).ConfigureAwait(false);
                after = rows[^1].Id;
            }
            await Execute($"DROP TABLE IF EXISTS {Unpartitioned}", cancel).ConfigureAwait(false);
        }
        catch (PostgresException ex) when (ex.SqlState == "42P01")
        {
            // No such table: nothing from before, or another process has moved it already.
        }
    }

    /// <summary>One statement of the schema's upkeep; several processes may run it at once.</summary>
    private async Task Execute(string statement, CancellationToken cancel)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await Run(async db =>
                {
                    await using var cmd = new NpgsqlCommand(statement, db);
                    return await cmd.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
                }, cancel).ConfigureAwait(false);
                return;
            }
            catch (PostgresException ex) when (ex.SqlState is "23505" or "42P07" or "42710" && attempt < Attempts)
            {
                // Two processes racing on IF NOT EXISTS; the loser sees the table on the next try.
            }
        }
    }

    private Task<IReadOnlyList<StoredRow>> Page(string sql, long after, int limit, CancellationToken cancel) =>
        Run<IReadOnlyList<StoredRow>>(async db =>
        {
            await using var cmd = new NpgsqlCommand(sql, db);
            cmd.Parameters.Add(new NpgsqlParameter("after", NpgsqlDbType.Bigint) { Value = after });
            cmd.Parameters.Add(new NpgsqlParameter("limit", NpgsqlDbType.Integer) { Value = limit });
            // The capacity is capped so that a limit of 10,000 does not reserve that much room for
            // a handful of rows.
            var rows = new List<StoredRow>(Math.Min(limit, 1024));
            await using var reader = await cmd.ExecuteReaderAsync(cancel).ConfigureAwait(false);
            while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            {
                rows.Add(new StoredRow(reader.GetInt64(0), reader.GetString(1)));
            }
            return rows;
        }, cancel);

    /// <summary>
    /// The type is given explicitly because a null value has none to infer, and Npgsql takes
    /// DBNull, not a null reference, as SQL NULL.
    /// </summary>
    private static NpgsqlParameter Text(string name, string? value) =>
        new(name, NpgsqlDbType.Text) { Value = (object?)value ?? DBNull.Value };

    /// <summary>
    /// Runs one unit of work on a pooled connection. A conflict between concurrent transactions (routine on the
    /// distributed databases) is retried; a lost connection empties the pool, so the next request connects afresh
    /// once the server is back, and is reported as the store being unavailable.
    /// </summary>
    private async Task<T> Run<T>(Func<NpgsqlConnection, Task<T>> work, CancellationToken cancel)
    {
        // The work may run several times, each on a newly borrowed connection, so it must create
        // its command inside the delegate and change nothing but the database. A conflict on the
        // third try fails the first filter and falls to the second, which reports it as
        // unavailable. Other errors, such as a unique violation or a cancellation, pass through
        // unchanged; CreateSchema relies on that for its own retries.
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await using var db = await _source.OpenConnectionAsync(cancel).ConfigureAwait(false);
                return await work(db).ConfigureAwait(false);
            }
            catch (PostgresException ex) when (ex.SqlState is "40001" or "40P01" && attempt < Attempts)
            {
            }
            catch (Exception ex) when (IsUnavailable(ex))
            {
                _source.Clear();
                throw new StoreUnavailableException("PostgreSQL: " + Reason(ex), ex);
            }
        }
    }

    private static bool IsUnavailable(Exception ex) => ex switch
    {
        PostgresException pg => pg.SqlState.StartsWith("08", StringComparison.Ordinal) || pg.SqlState.StartsWith("53", StringComparison.Ordinal)
            || pg.SqlState.StartsWith("28", StringComparison.Ordinal)
            || pg.SqlState.StartsWith("57P", StringComparison.Ordinal) || pg.SqlState is "40001" or "40P01"
            // A server that was the primary when the connection opened and is not now, or one still in recovery.
            || pg.SqlState is "25006" or "57P04",
        NpgsqlException => true,
        TimeoutException or SocketException or IOException => true,
        _ => false,
    };

    /// <summary>
    /// Walks from the outer exception inwards and takes the first socket or server message, which
    /// says more than a general wrapper; with neither, the outer message is used.
    /// </summary>
    private static string Reason(Exception ex)
    {
        for (var e = ex; e is not null; e = e.InnerException)
        {
            if (e is SocketException socket)
            {
                return socket.Message;
            }
            if (e is PostgresException pg)
            {
                return pg.MessageText;
            }
        }
        return ex.Message;
    }

    private static string StartFailure(Exception ex, string where)
    {
        // The server's error arrives in two shapes: a missing database (3D000) comes straight
        // through Run, while a refused login (28P01) is wrapped in StoreUnavailableException. With
        // no server error at all the state is null and the last arm answers.
        var pg = ex as PostgresException ?? ex.InnerException as PostgresException;
        return pg?.SqlState switch
        {
            "28P01" or "28000" => $"PostgreSQL refused the login ({where}): {pg.MessageText}",
            "3D000" => $"PostgreSQL has no such database ({where}): {pg.MessageText}",
            not null => $"PostgreSQL ({where}) answered: {pg.MessageText}",
            _ => $"cannot reach PostgreSQL ({where}): {Reason(ex)}",
        };
    }
}
