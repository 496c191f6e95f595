using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Kivo.Backend;

/// <summary>
/// The embedded store: one SQLite file (WAL), served by one backend process (see <see cref="DatabaseLock"/>).
/// Events are written by one writer thread in group commits: the writes that arrive while a commit is being
/// synced go together into the next transaction and its one fsync, and each request is answered once the commit
/// that holds its write is on disk.
/// </summary>
public sealed class SqliteStore : IStore, IDisposable
{
    /// <summary>Writes taken into one transaction at most, so that one commit never grows without bound.</summary>
    private const int MaxGroup = 2_000;

    private readonly string _connectionString;
    private readonly Channel<PendingWrite> _writes = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Thread _writer;

    /// <summary>Called on the writer thread with the number of writes in a transaction, just before it commits.</summary>
    internal Action<int>? BeforeCommit { get; set; }

    public SqliteStore(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
        var writer = Run(() =>
        {
            var db = Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'dash_counts'";
            bool hadTotals = (long)cmd.ExecuteScalar()! > 0;
            cmd.CommandText = """
                PRAGMA journal_mode = WAL;
                PRAGMA synchronous = FULL;
                CREATE TABLE IF NOT EXISTS events (
                    event_id TEXT PRIMARY KEY,
                    body TEXT NOT NULL,
                    received_at TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS consents (
                    id INTEGER PRIMARY KEY AUTOINCREMENT,
                    device_id TEXT,
                    idfa TEXT,
                    pellu_id TEXT,
                    ads_consent INTEGER NOT NULL,
                    body TEXT NOT NULL,
                    received_at TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS dash_counts (kind TEXT NOT NULL, key TEXT NOT NULL, n INTEGER NOT NULL, PRIMARY KEY (kind, key)) WITHOUT ROWID;
                CREATE TABLE IF NOT EXISTS dash_seen (kind TEXT NOT NULL, key TEXT NOT NULL, user_id TEXT NOT NULL, PRIMARY KEY (kind, key, user_id)) WITHOUT ROWID;
                CREATE TABLE IF NOT EXISTS dash_first_day (user_id TEXT PRIMARY KEY, day TEXT NOT NULL) WITHOUT ROWID;
                """;
            cmd.ExecuteNonQuery();
            if (!hadTotals)
            {
                CountStoredEvents(db);
            }
            return db;
        });
        _writer = new Thread(() => WriteLoop(writer)) { IsBackground = true, Name = "sqlite group commit" };
        _writer.Start();
    }

    public Task<int> AddEvents(IReadOnlyList<(string Id, string Json)> events, CancellationToken cancel = default)
    {
        var write = new PendingWrite(events);
        if (!_writes.Writer.TryWrite(write))
        {
            throw new StoreUnavailableException("SQLite: the store is closing");
        }
        return write.Done.Task;
    }

    public Task<DashboardTotals> Totals(CancellationToken cancel = default) => Task.FromResult(Run(() =>
    {
        using var db = Open();
        using var tx = db.BeginTransaction();
        var counts = new List<(string, string, long)>();
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT kind, key, n FROM dash_counts";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                counts.Add((reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
            }
        }
        var cohorts = new List<(DateOnly, int, int)>();
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = """
                SELECT f.day, count(*), sum(EXISTS (SELECT 1 FROM dash_seen s WHERE s.kind = 'day' AND s.key = date(f.day, '+1 day') AND s.user_id = f.user_id))
                FROM dash_first_day f GROUP BY f.day
                """;
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                cohorts.Add((DateOnly.ParseExact(reader.GetString(0), "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), reader.GetInt32(1), reader.GetInt32(2)));
            }
        }
        return new DashboardTotals(counts, cohorts);
    }));

    public void Dispose()
    {
        _writes.Writer.TryComplete();
        _writer.Join();
    }

    private void WriteLoop(SqliteConnection db)
    {
        using (db)
        {
            var group = new List<PendingWrite>();
            while (_writes.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
            {
                while (group.Count < MaxGroup && _writes.Reader.TryRead(out var write))
                {
                    group.Add(write);
                }
                try
                {
                    var added = Run(() => Commit(db, group, BeforeCommit));
                    for (int i = 0; i < group.Count; i++)
                    {
                        group[i].Done.TrySetResult(added[i]);
                    }
                }
                catch (Exception ex)
                {
                    foreach (var write in group)
                    {
                        write.Done.TrySetException(ex);
                    }
                }
                group.Clear();
            }
        }
    }

    /// <summary>One transaction for every waiting write, with the dashboard's totals of what was new; one fsync at its commit.</summary>
    private static int[] Commit(SqliteConnection db, List<PendingWrite> group, Action<int>? beforeCommit)
    {
        using var tx = db.BeginTransaction();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "INSERT OR IGNORE INTO events (event_id, body, received_at) VALUES ($id, $body, $at)";
        var id = cmd.Parameters.Add("$id", SqliteType.Text);
        var body = cmd.Parameters.Add("$body", SqliteType.Text);
        cmd.Parameters.AddWithValue("$at", DateTimeOffset.UtcNow.ToString("O"));
        var added = new int[group.Count];
        var fresh = new List<string>();
        for (int i = 0; i < group.Count; i++)
        {
            foreach (var (eventId, json) in group[i].Events)
            {
                id.Value = eventId;
                body.Value = json;
                if (cmd.ExecuteNonQuery() == 1)
                {
                    added[i]++;
                    fresh.Add(json);
                }
            }
        }
        AddTotals(db, TotalsDelta.Of(fresh));
        beforeCommit?.Invoke(group.Count);
        tx.Commit();
        return added;
    }

    private static void AddTotals(SqliteConnection db, TotalsDelta delta)
    {
        if (delta.IsEmpty)
        {
            return;
        }
        var newlySeen = new List<Seen>();
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "INSERT OR IGNORE INTO dash_seen (kind, key, user_id) VALUES ($k, $key, $u)";
            var (k, key, u) = (cmd.Parameters.Add("$k", SqliteType.Text), cmd.Parameters.Add("$key", SqliteType.Text), cmd.Parameters.Add("$u", SqliteType.Text));
            foreach (var seen in delta.Seen)
            {
                (k.Value, key.Value, u.Value) = (seen.Kind, seen.Key, seen.User);
                if (cmd.ExecuteNonQuery() == 1)
                {
                    newlySeen.Add(seen);
                }
            }
        }
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "INSERT INTO dash_counts (kind, key, n) VALUES ($k, $key, $n) ON CONFLICT (kind, key) DO UPDATE SET n = n + excluded.n";
            var (k, key, n) = (cmd.Parameters.Add("$k", SqliteType.Text), cmd.Parameters.Add("$key", SqliteType.Text), cmd.Parameters.Add("$n", SqliteType.Integer));
            foreach (var (kind, counter, count) in delta.Counts(newlySeen))
            {
                (k.Value, key.Value, n.Value) = (kind, counter, count);
                cmd.ExecuteNonQuery();
            }
        }
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "INSERT INTO dash_first_day (user_id, day) VALUES ($u, $d) ON CONFLICT (user_id) DO UPDATE SET day = excluded.day WHERE excluded.day < day";
            var (u, d) = (cmd.Parameters.Add("$u", SqliteType.Text), cmd.Parameters.Add("$d", SqliteType.Text));
            foreach (var (user, day) in delta.FirstDays)
            {
                (u.Value, d.Value) = (user, TotalsDelta.DayKey(day));
                cmd.ExecuteNonQuery();
            }
        }
    }

    /// <summary>A file from before the running totals: they start from a count of the events it already holds.</summary>
    private static void CountStoredEvents(SqliteConnection db)
    {
        using var tx = db.BeginTransaction();
        var all = new List<string>();
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT body FROM events ORDER BY rowid";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                all.Add(reader.GetString(0));
            }
        }
        AddTotals(db, TotalsDelta.Of(all));
        tx.Commit();
    }

    private sealed class PendingWrite(IReadOnlyList<(string Id, string Json)> events)
    {
        public IReadOnlyList<(string Id, string Json)> Events { get; } = events;

        public TaskCompletionSource<int> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    // The events table keys rows by event id; SQLite's rowid gives the arrival order to page by.
    public Task<IReadOnlyList<StoredRow>> Events(long after, int limit, CancellationToken cancel = default) =>
        Task.FromResult(Page("SELECT rowid, body FROM events WHERE rowid > $after ORDER BY rowid LIMIT $limit", after, limit));

    public Task AddConsent(string? deviceId, string? idfa, string? pelluId, bool adsConsent, string json, CancellationToken cancel = default) => Task.FromResult(Run(() =>
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "INSERT INTO consents (device_id, idfa, pellu_id, ads_consent, body, received_at) VALUES ($d, $i, $p, $a, $b, $at)";
        cmd.Parameters.AddWithValue("$d", (object?)deviceId ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$i", (object?)idfa ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$p", (object?)pelluId ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$a", adsConsent ? 1 : 0);
        cmd.Parameters.AddWithValue("$b", json);
        cmd.Parameters.AddWithValue("$at", DateTimeOffset.UtcNow.ToString("O"));
        return cmd.ExecuteNonQuery();
    }));

    public Task<bool?> LatestConsent(string? deviceId, string? idfa, string? pelluId, CancellationToken cancel = default) => Task.FromResult(Run<bool?>(() =>
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = """
            SELECT ads_consent FROM consents
            WHERE ((device_id IS NOT NULL AND device_id = $d) OR (idfa IS NOT NULL AND idfa = $i))
              AND (pellu_id IS $p)
            ORDER BY id DESC LIMIT 1
            """;
        cmd.Parameters.AddWithValue("$d", (object?)DeviceKeys.DeviceId(deviceId) ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$i", (object?)DeviceKeys.AdvertisingId(idfa) ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$p", (object?)pelluId ?? DBNull.Value);
        return cmd.ExecuteScalar() is long v ? v != 0 : null;
    }));

    public Task<IReadOnlyList<StoredRow>> Consents(long after, int limit, CancellationToken cancel = default) =>
        Task.FromResult(Page("SELECT id, body FROM consents WHERE id > $after ORDER BY id LIMIT $limit", after, limit));

    private IReadOnlyList<StoredRow> Page(string sql, long after, int limit) => Run(() =>
    {
        var rows = new List<StoredRow>(Math.Min(limit, 1024));
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$after", after);
        cmd.Parameters.AddWithValue("$limit", limit);
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            rows.Add(new StoredRow(reader.GetInt64(0), reader.GetString(1)));
        }
        return (IReadOnlyList<StoredRow>)rows;
    });

    private SqliteConnection Open()
    {
        var db = new SqliteConnection(_connectionString);
        db.Open();
        db.DefaultTimeout = 5;
        return db;
    }

    // A busy, full or unreadable file is a passing state of the machine, not a fault of the request.
    private static T Run<T>(Func<T> work)
    {
        try
        {
            return work();
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is 5 or 6 or 10 or 13 or 14)
        {
            throw new StoreUnavailableException("SQLite: " + ex.Message, ex);
        }
    }
}
