using System.Globalization;
using Microsoft.Data.Sqlite;

namespace DipDye.Platform;

/// <summary>
/// The one SQLite file (DATA/prefs.db) behind the plain and the obscured preference stores. Every set is
/// its own committed transaction in WAL mode with full sync, so a write is durable when it returns and a
/// crash leaves each key at its old or its new value; writes made inside a <see cref="Batch"/> commit together. Nothing here throws to the game: a damaged file is
/// kept aside and replaced, an unreadable value is kept aside in the quarantine table, and when the file
/// cannot be used at all the stores fall back to memory for the run, each with one error line.
/// </summary>
public sealed class PreferenceDatabase : IDisposable
{
    public const string FileName = "prefs.db";

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly object _gate = new();
    private readonly EngineConsole _console;
    private readonly MemoryPreferenceStore? _sessionObscured;
    private SqliteConnection? _connection;
    private ObscuredValueCipher? _cipher;
    private SqliteTransaction? _batch;
    private int _batchDepth;

    private PreferenceDatabase(string path, EngineConsole console, SqliteConnection? connection, StoreKey? key)
    {
        DatabasePath = path;
        _console = console;
        _connection = connection;
        KeyOrigin = key?.Origin ?? StoreKeyOrigin.Unusable;
        Prefs = connection is null ? new MemoryPreferenceStore() : new SqlitePreferenceStore(this);
        if (connection is not null && key?.Bytes is { } bytes)
        {
            _cipher = new ObscuredValueCipher(bytes);
            System.Security.Cryptography.CryptographicOperations.ZeroMemory(bytes);
            ObscuredPrefs = new ObscuredPreferenceStore(this, _cipher);
        }
        else
        {
            _sessionObscured = new MemoryPreferenceStore();
            ObscuredPrefs = _sessionObscured;
        }
    }

    public string DatabasePath { get; }

    /// <summary>The plain store: strings, ints and floats kept with their type.</summary>
    public IPreferenceStore Prefs { get; }

    /// <summary>The obscured store: values enciphered with the store key, bound to their key names.</summary>
    public IPreferenceStore ObscuredPrefs { get; }

    /// <summary>False when the file could not be used and both stores live in memory for this run.</summary>
    public bool IsDurable => _connection is not null;

    public StoreKeyOrigin KeyOrigin { get; }

    /// <summary>
    /// Opens (or creates) DATA/prefs.db and the store key. <paramref name="keySetting"/> is the base64 key
    /// from the host's settings (usually the <see cref="StoreKey.EnvironmentVariable"/> variable); when it
    /// is absent the key file in the data folder is used or created.
    /// </summary>
    public static PreferenceDatabase Open(string dataDirectory, EngineConsole console, string? keySetting = null)
    {
        if (string.IsNullOrWhiteSpace(dataDirectory))
        {
            console.LogError("Preferences: no data folder was given; preferences are kept for this run only.");
            return new PreferenceDatabase(FileName, console, null, null);
        }
        var path = Path.Combine(dataDirectory, FileName);
        // A file that was there, is empty now and has the key of an earlier start beside it was truncated:
        // that is damage to report and keep, not a first start.
        bool used = File.Exists(path) && File.Exists(StoreKey.FilePath(dataDirectory));
        var connection = OpenOrRecover(path, console, used);
        if (connection is null)
        {
            return new PreferenceDatabase(path, console, null, null);
        }

        var key = StoreKey.Resolve(dataDirectory, keySetting);
        var database = new PreferenceDatabase(path, console, connection, key);
        database.ReportKey(key, dataDirectory);
        return database;
    }

    /// <summary>Values kept aside because they could not be read, oldest first.</summary>
    public IReadOnlyList<QuarantinedValue> Quarantined() => !IsDurable ? [] : Run<IReadOnlyList<QuarantinedValue>>("list the kept-aside values", null, [], c =>
    {
        using var cmd = Command(c, "SELECT store, key, reason, kept_at FROM quarantine ORDER BY id");
        using var reader = cmd.ExecuteReader();
        var list = new List<QuarantinedValue>();
        while (reader.Read())
        {
            var keptAt = DateTimeOffset.TryParse(reader.GetString(3), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var t) ? t : default;
            list.Add(new QuarantinedValue(reader.GetString(0), reader.GetString(1), reader.GetString(2), keptAt));
        }
        return list;
    });

    /// <summary>
    /// Opens a group of writes that commit together when the outermost scope is disposed, so a state change
    /// spread over several keys (the progress and the basket's archive, a sale's market list and coins) is
    /// stored whole or not at all. Commands made meanwhile join the group's transaction.
    /// </summary>
    public IDisposable Batch()
    {
        lock (_gate)
        {
            if (_connection is null)
            {
                return NoBatch.Instance;
            }
            if (_batchDepth == 0)
            {
                try
                {
                    _batch = _connection.BeginTransaction();
                }
                catch (SqliteException ex)
                {
                    _console.LogError($"Preferences: could not start a group of changes ({ex.Message}); each is saved on its own.");
                    return NoBatch.Instance;
                }
            }
            _batchDepth++;
            return new BatchScope(this);
        }
    }

    private void EndBatch()
    {
        lock (_gate)
        {
            if (_batchDepth == 0 || --_batchDepth > 0)
            {
                return;
            }
            var tx = _batch;
            _batch = null;
            try
            {
                tx?.Commit();
            }
            catch (SqliteException ex)
            {
                _console.LogError($"Preferences: could not save a group of changes ({ex.Message}); the store keeps what it had before them.");
            }
            finally
            {
                tx?.Dispose();
            }
        }
    }

    /// <summary>Runs <paramref name="work"/> in one transaction: the open group's, or one of its own.</summary>
    private void Atomically(SqliteConnection c, Action<SqliteTransaction> work)
    {
        // SQLite has no nested transactions; inside a group its transaction already makes this all-or-nothing.
        if (_batch is { } open)
        {
            work(open);
            return;
        }
        using var tx = c.BeginTransaction();
        work(tx);
        tx.Commit();
    }

    private sealed class BatchScope(PreferenceDatabase database) : IDisposable
    {
        private PreferenceDatabase? _database = database;

        public void Dispose()
        {
            _database?.EndBatch();
            _database = null;
        }
    }

    /// <summary>Moves the log's committed pages into the main file; called on quit. Every set is already durable.</summary>
    public void Flush()
    {
        if (!IsDurable || _batch is not null)
        {
            return;
        }
        Run("flush", null, 0, c =>
        {
            using var cmd = Command(c, "PRAGMA wal_checkpoint(TRUNCATE)");
            cmd.ExecuteNonQuery();
            return 0;
        });
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_connection is null)
            {
                return;
            }
            if (_batch is not null)
            {
                // A group still open at the end of the run is committed rather than lost.
                _batchDepth = 1;
                EndBatch();
            }
            Flush();
            _connection.Dispose();
            _connection = null;
            _cipher?.Dispose();
            _cipher = null;
        }
    }

    internal T Run<T>(string what, string? key, T fallback, Func<SqliteConnection, T> action)
    {
        lock (_gate)
        {
            if (_connection is null)
            {
                _console.LogError($"Preferences: could not {what}{Quoted(key)}: the store is closed.");
                return fallback;
            }
            try
            {
                return action(_connection);
            }
            catch (SqliteException ex)
            {
                _console.LogError($"Preferences: could not {what}{Quoted(key)} ({ex.Message}).");
                return fallback;
            }
        }
    }

    internal static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }
        return cmd;
    }

    /// <summary>Moves an unreadable row into the quarantine table, unless it was rewritten meanwhile.</summary>
    internal void KeepAside(SqliteConnection c, string store, string table, string valueColumn, string key, object? rawValue, string reason) => Atomically(c, tx =>
    {
        using (var insert = Command(c,
            "INSERT INTO quarantine(store, key, value, reason, kept_at) VALUES($store, $key, $value, $reason, $at)",
            ("$store", store), ("$key", key), ("$value", rawValue), ("$reason", reason), ("$at", DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture))))
        {
            insert.Transaction = tx;
            insert.ExecuteNonQuery();
        }
        using (var delete = Command(c, $"DELETE FROM {table} WHERE key = $key AND {valueColumn} IS $value", ("$key", key), ("$value", rawValue)))
        {
            delete.Transaction = tx;
            delete.ExecuteNonQuery();
        }
    });

    internal void LogUnreadable(string store, string key, string reason) =>
        _console.LogError($"Preferences: the {store} value \"{key}\" is unreadable ({reason}); kept it aside in {DatabasePath} (table quarantine) and using the default.");

    /// <summary>Clears every entry of both stores: they share this file, so a full reset empties both.</summary>
    internal void DeleteAllEntries()
    {
        Run("delete all preferences", null, 0, c =>
        {
            Atomically(c, tx =>
            {
                foreach (var sql in new[] { "DELETE FROM prefs", "DELETE FROM obscured" })
                {
                    using var cmd = Command(c, sql);
                    cmd.Transaction = tx;
                    cmd.ExecuteNonQuery();
                }
            });
            return 0;
        });
        _sessionObscured?.DeleteAll();
    }

    private void ReportKey(StoreKey key, string dataDirectory)
    {
        var saved = Run("count the obscured values", null, 0L, c =>
        {
            using var cmd = Command(c, "SELECT count(*) FROM obscured");
            return (long)cmd.ExecuteScalar()!;
        });
        switch (key.Origin)
        {
            case StoreKeyOrigin.Created when saved > 0:
                Run("keep aside the obscured values", null, 0, c =>
                {
                    using var tx = c.BeginTransaction();
                    using var move = Command(c,
                        "INSERT INTO quarantine(store, key, value, reason, kept_at) SELECT 'obscured', key, sealed, 'the store key it was written with is gone', $at FROM obscured",
                        ("$at", DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture)));
                    move.Transaction = tx;
                    move.ExecuteNonQuery();
                    using var clear = Command(c, "DELETE FROM obscured");
                    clear.Transaction = tx;
                    clear.ExecuteNonQuery();
                    tx.Commit();
                    return 0;
                });
                _console.LogError($"Preferences: no store key ({StoreKey.EnvironmentVariable} unset and no {StoreKey.FilePath(dataDirectory)}) but {saved} obscured values were saved with one; they are unreadable and kept aside in {DatabasePath} (table quarantine). A new key was created.");
                break;
            case StoreKeyOrigin.Created:
                _console.Log($"Preferences: created a new store key in {StoreKey.FilePath(dataDirectory)}.");
                break;
            case StoreKeyOrigin.Unusable:
                var left = saved > 0 ? $"the {saved} obscured values saved before are unreadable and left untouched, and " : "";
                _console.LogError($"Preferences: {key.Problem}; {left}obscured preferences are kept for this run only.");
                break;
        }
    }

    private static SqliteConnection? OpenOrRecover(string path, EngineConsole console, bool used)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (used && IsEmptied(path))
            {
                var emptied = KeepAsideDamagedFile(path);
                console.LogError($"Preferences: {path} is damaged (it is empty, though the store key of an earlier start is beside it); kept it aside as {emptied} and started a fresh one.");
            }
            if (TryOpenChecked(path, out var connection, out var damage))
            {
                return connection;
            }
            var aside = KeepAsideDamagedFile(path);
            console.LogError($"Preferences: {path} is damaged ({damage}); kept it aside as {aside} and started a fresh one.");
            if (TryOpenChecked(path, out connection, out damage))
            {
                return connection;
            }
            console.LogError($"Preferences: a fresh {path} is damaged too ({damage}); preferences are kept for this run only.");
            return null;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            console.LogError($"Preferences: {path} cannot be opened ({ex.Message}); preferences are kept for this run only.");
            return null;
        }
    }

    /// <summary>Opens and checks the file; false with the damage when it is not a sound SQLite file.</summary>
    private static bool TryOpenChecked(string path, out SqliteConnection? connection, out string damage)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        };
        connection = null;
        var candidate = new SqliteConnection(builder.ToString());
        try
        {
            candidate.Open();
            Execute(candidate, "PRAGMA busy_timeout = 10000");
            Execute(candidate, "PRAGMA journal_mode = WAL");
            Execute(candidate, "PRAGMA synchronous = FULL");
            using (var check = Command(candidate, "PRAGMA quick_check"))
            {
                var verdict = check.ExecuteScalar() as string;
                if (verdict != "ok")
                {
                    damage = verdict ?? "integrity check failed";
                    candidate.Dispose();
                    return false;
                }
            }

            Execute(candidate, """
                CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL) WITHOUT ROWID;
                CREATE TABLE IF NOT EXISTS obscured(key TEXT PRIMARY KEY NOT NULL, sealed BLOB NOT NULL) WITHOUT ROWID;
                CREATE TABLE IF NOT EXISTS quarantine(id INTEGER PRIMARY KEY AUTOINCREMENT, store TEXT NOT NULL, key TEXT NOT NULL, value, reason TEXT NOT NULL, kept_at TEXT NOT NULL);
                """);
            damage = "";
            connection = candidate;
            return true;
        }
        catch (SqliteException ex) when ((ex.SqliteErrorCode & 0xff) is SqliteCorrupt or SqliteNotADatabase)
        {
            damage = ex.Message;
            candidate.Dispose();
            return false;
        }
        catch
        {
            candidate.Dispose();
            throw;
        }
    }

    // SQLite opens a zero-length file as a new database; only a log with pages could still hold its data.
    private static bool IsEmptied(string path) =>
        new FileInfo(path).Length == 0 && !(File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length > 0);

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = Command(connection, sql);
        cmd.ExecuteNonQuery();
    }

    /// <summary>Renames the damaged file (and its log) to a name with the time, so nothing is destroyed.</summary>
    private static string KeepAsideDamagedFile(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var folder = Path.GetDirectoryName(path)!;
        var aside = Path.Combine(folder, $"prefs.damaged-{stamp}.db");
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = Path.Combine(folder, $"prefs.damaged-{stamp}-{n}.db");
        }
        File.Move(path, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, aside + suffix);
            }
        }
        return aside;
    }

    private static string Quoted(string? key) => key is null ? "" : $" \"{key}\"";
}
