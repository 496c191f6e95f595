using Microsoft.Data.Sqlite;

namespace Kivo.Backend;

/// <summary>The embedded store: one SQLite file (WAL), served by one backend process (see <see cref="DatabaseLock"/>).</summary>
public sealed class SqliteStore : IStore
{
    private readonly string _connectionString;

    public SqliteStore(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
        Run(() =>
        {
            using var db = Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = """
                PRAGMA journal_mode = WAL;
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
                """;
            cmd.ExecuteNonQuery();
            return 0;
        });
    }

    public Task<int> AddEvents(IReadOnlyList<(string Id, string Json)> events, CancellationToken cancel = default) => Task.FromResult(Run(() =>
    {
        using var db = Open();
        using var tx = db.BeginTransaction();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "INSERT OR IGNORE INTO events (event_id, body, received_at) VALUES ($id, $body, $at)";
        var id = cmd.Parameters.Add("$id", SqliteType.Text);
        var body = cmd.Parameters.Add("$body", SqliteType.Text);
        cmd.Parameters.AddWithValue("$at", DateTimeOffset.UtcNow.ToString("O"));
        int added = 0;
        foreach (var (eventId, json) in events)
        {
            id.Value = eventId;
            body.Value = json;
            added += cmd.ExecuteNonQuery();
        }
        tx.Commit();
        return added;
    }));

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
