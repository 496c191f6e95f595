/*
 * Keeps events and consent records in two SQLite tables, both holding the raw JSON text beside the
 * columns used for lookup. The constructor prepares the folder, the file and the tables, so the
 * other methods can assume the schema exists. After that the object holds only a connection
 * string: each public method opens its own pooled connection, runs one statement and disposes it.
 * Reads parse the stored bodies back into a new JSON array in insertion order.
 */
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Kivo.Backend;

/// <summary>SQLite store of analytics events (one row per event id) and consent records.</summary>
public sealed class Store
{
    private readonly string _connectionString;

    public Store(string path)
    {
        // A bare file name resolves against the current directory here, so "a.db" still yields a
        // folder to check.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            // SQLite creates a missing database file but not a missing folder, so this has to come
            // before the first open.
            Directory.CreateDirectory(dir);
        }
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
        using var db = Open();
        // Runs on each start: IF NOT EXISTS leaves existing tables and their rows alone, so a
        // changed column list here does not alter a database already made. WAL lets readers carry
        // on while a write is under way.
        Execute(db, """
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
            """);
    }

    /// <summary>Stores the events; one already stored under the same id is kept as it was. Returns how many were new.</summary>
    public int AddEvents(IEnumerable<(string Id, string Json)> events)
    {
        using var db = Open();
        using var tx = db.BeginTransaction();
        // Created after the transaction begins because the connection hands its current
        // transaction to new commands; a command made earlier would be refused at execution.
        using var cmd = db.CreateCommand();
        cmd.CommandText = "INSERT OR IGNORE INTO events (event_id, body, received_at) VALUES ($id, $body, $at)";
        var id = cmd.Parameters.Add("$id", SqliteType.Text);
        var body = cmd.Parameters.Add("$body", SqliteType.Text);
        // Set once outside the loop, so all events of one batch carry the same UTC time.
        cmd.Parameters.AddWithValue("$at", DateTimeOffset.UtcNow.ToString("O"));
        int added = 0;
        foreach (var (eventId, json) in events)
        {
            id.Value = eventId;
            body.Value = json;
            // An ignored duplicate counts 0 rows: with an empty table, ids a, b, a add 1 + 1 + 0 =
            // 2, and the first a keeps its body.
            added += cmd.ExecuteNonQuery();
        }
        // An exception before this point disposes the transaction uncommitted, so a batch is
        // stored whole or not at all.
        tx.Commit();
        return added;
    }

    public JsonArray Events()
    {
        var list = new JsonArray();
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT body FROM events ORDER BY rowid";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            // Bodies are stored unparsed, so whoever adds them must pass valid JSON; text that
            // does not parse throws here and ends the whole read.
            list.Add(JsonNode.Parse(reader.GetString(0)));
        }
        return list;
    }

    public void AddConsent(string? deviceId, string? idfa, string? pelluId, bool adsConsent, string json)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "INSERT INTO consents (device_id, idfa, pellu_id, ads_consent, body, received_at) VALUES ($d, $i, $p, $a, $b, $at)";
        // A parameter needs DBNull rather than a C# null to store NULL.
        cmd.Parameters.AddWithValue("$d", (object?)deviceId ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$i", (object?)idfa ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$p", (object?)pelluId ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$a", adsConsent ? 1 : 0);
        cmd.Parameters.AddWithValue("$b", json);
        cmd.Parameters.AddWithValue("$at", DateTimeOffset.UtcNow.ToString("O"));
        cmd.ExecuteNonQuery();
    }

    /// <summary>The latest recorded advertising choice of this device (or advertising id) for this game.</summary>
    public bool? LatestConsent(string? deviceId, string? idfa, string? pelluId)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        // A null device or advertising id matches no row, whereas IS lets a null pellu_id match
        // rows where it is NULL. Either id is enough and the highest row id wins: after (d1, no
        // idfa, yes) and then (d2, i1, no) for the same pellu_id, asking with d1 and i1 gives no.
        cmd.CommandText = """
            SELECT ads_consent FROM consents
            WHERE ((device_id IS NOT NULL AND device_id = $d) OR (idfa IS NOT NULL AND idfa = $i))
              AND (pellu_id IS $p)
            ORDER BY id DESC LIMIT 1
            """;
        cmd.Parameters.AddWithValue("$d", (object?)deviceId ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$i", (object?)idfa ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$p", (object?)pelluId ?? DBNull.Value);
        // SQLite integers arrive as long; with no matching row the scalar is null, and so is the
        // answer, which keeps "never asked" apart from "refused".
        return cmd.ExecuteScalar() is long v ? v != 0 : null;
    }

    public JsonArray Consents()
    {
        var list = new JsonArray();
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT body FROM consents ORDER BY id";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            list.Add(JsonNode.Parse(reader.GetString(0)));
        }
        return list;
    }

    /// <summary>
    /// The caller owns the connection and must dispose it, which returns it to the pool.
    /// </summary>
    private SqliteConnection Open()
    {
        var db = new SqliteConnection(_connectionString);
        db.Open();
        return db;
    }

    private static void Execute(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
