using System.Globalization;
using Microsoft.Data.Sqlite;

namespace DipDye.Platform;

/// <summary>
/// The one SQLite file (DATA/prefs.db) behind the plain and the obscured preference stores. A change is kept in
/// memory first and written to the file in one committed transaction (WAL, full sync): at once, or when the
/// outermost <see cref="Batch"/> ends, so a crash leaves every change of a group at its old or its new value.
/// A change the file cannot take (the disk is full, the file could only be opened for reading, or could not be
/// created at all) stays in memory, is what the game reads back, and is written with the next change as soon
/// as the file can take it; this is said once on the console and once more when saving works again. Nothing
/// here throws to the game: a damaged file is kept aside and replaced, an unreadable value is kept aside in the
/// quarantine table, each with one error line; a file that exists but cannot even be read is never written.
/// </summary>
public sealed class PreferenceDatabase : IDisposable
{
    public const string FileName = "prefs.db";

    internal const string PlainStore = "plain";
    internal const string ObscuredStore = "obscured";

    private readonly object _gate = new();
    private readonly EngineConsole _console;
    private readonly string? _dataDirectory;
    private readonly string? _keySetting;
    private readonly Dictionary<(string Store, string Key), PreferenceValue?> _pending = [];
    private bool _pendingClear;
    private SqliteConnection? _connection;
    private bool _writable;
    private ObscuredValueCipher? _cipher;
    private bool _keyWanted;
    private bool _neverWrite;
    private bool _disposed;
    private bool _unsavedSaid;
    private bool _keyProblemSaid;
    private string? _unsavedReason;
    private int _batchDepth;

    private PreferenceDatabase(string path, EngineConsole console, string? dataDirectory, string? keySetting)
    {
        DatabasePath = path;
        _console = console;
        _dataDirectory = dataDirectory;
        _keySetting = keySetting;
        Prefs = new SqlitePreferenceStore(this);
        ObscuredPrefs = new ObscuredPreferenceStore(this);
    }

    public string DatabasePath { get; }

    /// <summary>The plain store: strings, ints and floats kept with their type.</summary>
    public IPreferenceStore Prefs { get; }

    /// <summary>The obscured store: values enciphered with the store key, bound to their key names.</summary>
    public IPreferenceStore ObscuredPrefs { get; }

    /// <summary>False while the file cannot take changes (not opened, opened only for reading).</summary>
    public bool IsDurable
    {
        get
        {
            lock (_gate)
            {
                return _connection is not null && _writable;
            }
        }
    }

    /// <summary>How many changes wait in memory because the file could not take them.</summary>
    public int Unsaved
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count + (_pendingClear ? 1 : 0);
            }
        }
    }

    /// <summary>Why the last save did not reach the file; null while everything is saved.</summary>
    public string? UnsavedReason
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count > 0 || _pendingClear ? _unsavedReason : null;
            }
        }
    }

    public StoreKeyOrigin KeyOrigin { get; private set; } = StoreKeyOrigin.Unusable;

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
            return new PreferenceDatabase(FileName, console, null, keySetting) { _neverWrite = true, _unsavedSaid = true, _unsavedReason = "no data folder" };
        }
        var path = Path.Combine(dataDirectory, FileName);
        var database = new PreferenceDatabase(path, console, dataDirectory, keySetting);
        // A file that was there, is empty now and has the key of an earlier start beside it was truncated:
        // that is damage to report and keep, not a first start.
        bool used = File.Exists(path) && File.Exists(StoreKey.FilePath(dataDirectory));
        var (connection, failure) = StoreFile.OpenOrRecover(path, console, used);
        if (connection is not null)
        {
            database._connection = connection;
            database._writable = true;
            database.TakeKey(report: true);
            return database;
        }
        database._unsavedReason = failure;
        database._unsavedSaid = true;
        if (StoreFile.HasContent(path))
        {
            // The saved progress is still there: play it, never a fresh player over it.
            database._connection = StoreFile.OpenForReading(path);
            if (database._connection is not null && !StoreFile.HoldsValues(database._connection))
            {
                // Only the start of a store that could never be written: there is nothing to keep.
                database._connection.Dispose();
                database._connection = null;
                console.LogError($"Preferences: {path} cannot be created ({failure}); nothing will be saved until space is freed. Each save tries again.");
                database._keyWanted = true;
                return database;
            }
            if (database._connection is not null)
            {
                console.LogError($"Preferences: {path} cannot be written ({failure}); the saved progress is played, but progress cannot be saved until space is freed. Each save tries again.");
                database.TakeKey(report: true);
                return database;
            }
            database._neverWrite = true;
            console.LogError($"Preferences: {path} cannot be opened ({failure}); it is left as it is and nothing of this run is saved.");
            return database;
        }
        console.LogError($"Preferences: {path} cannot be created ({failure}); nothing will be saved until space is freed. Each save tries again.");
        // The key comes with the file: from the setting now, or as a new key file once the folder has room.
        database._keyWanted = true;
        return database;
    }

    /// <summary>The store key for the obscured values; a key file that cannot be written yet is tried again at the next save.</summary>
    private void TakeKey(bool report)
    {
        var key = StoreKey.Resolve(_dataDirectory!, _keySetting);
        KeyOrigin = key.Origin;
        _keyWanted = false;
        if (key.Bytes is { } bytes)
        {
            _cipher = new ObscuredValueCipher(bytes);
            System.Security.Cryptography.CryptographicOperations.ZeroMemory(bytes);
        }
        else if (_keySetting is null && !File.Exists(StoreKey.FilePath(_dataDirectory!)))
        {
            // Only a key file that could not be created comes later; a bad setting or a damaged file stays bad.
            _keyWanted = true;
        }
        if (report && !(key.Origin == StoreKeyOrigin.Unusable && _keyProblemSaid))
        {
            _keyProblemSaid |= key.Origin == StoreKeyOrigin.Unusable;
            ReportKey(key, _dataDirectory!);
        }
    }

    /// <summary>Values kept aside because they could not be read, oldest first.</summary>
    public IReadOnlyList<QuarantinedValue> Quarantined() => Run<IReadOnlyList<QuarantinedValue>>("list the kept-aside values", null, [], c =>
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
    }, quiet: true);

    /// <summary>
    /// Opens a group of writes that reach the file together when the outermost scope is disposed, so a state
    /// change spread over several keys (the progress and the basket's archive, a sale's market list and coins)
    /// is stored whole or not at all. Reads meanwhile see the group's writes.
    /// </summary>
    public IDisposable Batch()
    {
        lock (_gate)
        {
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
            Save();
        }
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

    /// <summary>Tries the changes still waiting once more, then moves the log's pages into the main file; called on quit.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (_batchDepth > 0 || _disposed)
            {
                return;
            }
            Save();
            if (_connection is null || !_writable)
            {
                return;
            }
            try
            {
                using var cmd = Command(_connection, "PRAGMA wal_checkpoint(TRUNCATE)");
                cmd.ExecuteNonQuery();
            }
            catch (SqliteException)
            {
                // Every commit is durable in the log already; the checkpoint only tidies.
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            // A group still open at the end of the run is saved rather than lost.
            _batchDepth = 0;
            Flush();
            int left = _pending.Count + (_pendingClear ? 1 : 0);
            if (left > 0 && !_neverWrite && KeyOrigin != StoreKeyOrigin.Unusable)
            {
                _console.LogError($"Preferences: {left} changes of this run could not be saved ({_unsavedReason}).");
            }
            _disposed = true;
            _connection?.Dispose();
            _connection = null;
            _cipher?.Dispose();
            _cipher = null;
        }
    }

    /// <summary>Reads a value: a change still waiting in memory, else the file's.</summary>
    internal PreferenceValue? ReadValue(string store, string key, Func<SqliteConnection, PreferenceValue?> fromFile)
    {
        lock (_gate)
        {
            if (_pending.TryGetValue((store, key), out var waiting))
            {
                return waiting;
            }
            if (_pendingClear || _connection is null || (store == ObscuredStore && _cipher is null))
            {
                if (_disposed)
                {
                    _console.LogError($"Preferences: could not read \"{key}\": the store is closed.");
                }
                return null;
            }
            return Run("read", key, null, fromFile);
        }
    }

    /// <summary>The text the file itself holds under <paramref name="key"/>, leaving aside changes still waiting; null when none.</summary>
    public string? StoredString(bool obscured, string key)
    {
        lock (_gate)
        {
            if (_connection is null || (obscured && _cipher is null))
            {
                return null;
            }
            var value = Run<PreferenceValue?>("read", key, null, c =>
            {
                using var cmd = obscured
                    ? Command(c, "SELECT sealed FROM obscured WHERE key = $key", ("$key", key))
                    : Command(c, "SELECT kind, value FROM prefs WHERE key = $key", ("$key", key));
                using var reader = cmd.ExecuteReader();
                if (!reader.Read())
                {
                    return null;
                }
                if (!obscured)
                {
                    return reader.GetValue(0) is long k && reader.GetValue(1) is string t ? new PreferenceValue((PreferenceKind)k, t) : null;
                }
                return reader.GetValue(0) is byte[] sealedValue && _cipher!.TryOpen(key, sealedValue, out var v) ? v : null;
            });
            return value is { Kind: PreferenceKind.String } text ? text.Text : null;
        }
    }

    /// <summary>Keeps a change (a null value deletes the key) and saves it, unless a group is open.</summary>
    internal void WriteValue(string store, string key, PreferenceValue? value)
    {
        lock (_gate)
        {
            if (_disposed)
            {
                _console.LogError($"Preferences: could not save \"{key}\": the store is closed.");
                return;
            }
            _pending[(store, key)] = value;
            if (_batchDepth == 0)
            {
                Save();
            }
        }
    }

    /// <summary>Clears every entry of both stores: they share this file, so a full reset empties both.</summary>
    internal void DeleteAllEntries() => DeleteEntries(null);

    internal void DeleteEntries(string? store)
    {
        lock (_gate)
        {
            if (store is null)
            {
                _pending.Clear();
                _pendingClear = true;
            }
            else
            {
                // One store only: each of its keys in the file is deleted with the next save.
                foreach (var key in Keys(store))
                {
                    _pending[(store, key)] = null;
                }
                foreach (var entry in _pending.Keys.Where(k => k.Store == store).ToList())
                {
                    _pending[entry] = null;
                }
            }
            if (_batchDepth == 0)
            {
                Save();
            }
        }
    }

    /// <summary>The keys of one store that start with <paramref name="prefix"/>, changes still waiting included, in ordinal order.</summary>
    internal IReadOnlyList<string> KeysStartingWith(string store, string prefix)
    {
        lock (_gate)
        {
            var keys = new SortedSet<string>(StringComparer.Ordinal);
            if (!(store == ObscuredStore && _cipher is null))
            {
                keys.UnionWith(Keys(store).Where(k => k.StartsWith(prefix, StringComparison.Ordinal)));
            }
            foreach (var ((s, key), value) in _pending)
            {
                if (s == store && key.StartsWith(prefix, StringComparison.Ordinal))
                {
                    if (value is null)
                    {
                        keys.Remove(key);
                    }
                    else
                    {
                        keys.Add(key);
                    }
                }
            }
            return [.. keys];
        }
    }

    private List<string> Keys(string store) => _connection is null || _pendingClear ? [] : Run("list the keys", null, new List<string>(), c =>
    {
        using var cmd = Command(c, store == ObscuredStore ? "SELECT key FROM obscured" : "SELECT key FROM prefs");
        using var reader = cmd.ExecuteReader();
        var keys = new List<string>();
        while (reader.Read())
        {
            keys.Add(reader.GetString(0));
        }
        return keys;
    });

    /// <summary>Writes every waiting change in one transaction; on failure they stay waiting for the next try.</summary>
    private void Save()
    {
        if (_pending.Count == 0 && !_pendingClear)
        {
            return;
        }
        if (_neverWrite)
        {
            return;
        }
        if (!Writable(out var why))
        {
            SayUnsaved(why);
            return;
        }
        if (_cipher is null && _keyWanted)
        {
            TakeKey(report: true);
        }
        var written = new List<(string Store, string Key)>();
        SqliteTransaction? tx = null;
        try
        {
            tx = _connection!.BeginTransaction();
            if (_pendingClear)
            {
                Execute(_connection, "DELETE FROM prefs", tx);
                Execute(_connection, "DELETE FROM obscured", tx);
            }
            foreach (var ((store, key), value) in _pending)
            {
                if (store == ObscuredStore && _cipher is null)
                {
                    // No key to seal with: it stays for this run only (the key's own line said so).
                    continue;
                }
                using var cmd = value is not { } v
                    ? Command(_connection, store == ObscuredStore ? "DELETE FROM obscured WHERE key = $key" : "DELETE FROM prefs WHERE key = $key", ("$key", key))
                    : store == ObscuredStore
                        ? Command(_connection, "INSERT INTO obscured(key, sealed) VALUES($key, $sealed) ON CONFLICT(key) DO UPDATE SET sealed = excluded.sealed", ("$key", key), ("$sealed", _cipher!.Seal(key, v)))
                        : Command(_connection, "INSERT INTO prefs(key, kind, value) VALUES($key, $kind, $value) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value", ("$key", key), ("$kind", (long)v.Kind), ("$value", v.Text));
                cmd.Transaction = tx;
                cmd.ExecuteNonQuery();
                written.Add((store, key));
            }
            tx.Commit();
        }
        catch (SqliteException ex)
        {
            Dispose(tx);
            SayUnsaved(ex.Message);
            return;
        }
        Dispose(tx);
        foreach (var entry in written)
        {
            _pending.Remove(entry);
        }
        _pendingClear = false;
        if (_unsavedSaid && written.Count > 0)
        {
            _unsavedSaid = false;
            _unsavedReason = null;
            _console.Tell($"Preferences: progress is saved again in {DatabasePath}.");
        }
    }

    private static void Dispose(SqliteTransaction? tx)
    {
        try
        {
            tx?.Dispose();
        }
        catch (SqliteException)
        {
            // SQLite may have rolled back itself (a full disk does); nothing is left to undo.
        }
    }

    /// <summary>Says once, until saving works again, that changes wait in memory.</summary>
    private void SayUnsaved(string why)
    {
        _unsavedReason = why;
        if (_unsavedSaid)
        {
            return;
        }
        _unsavedSaid = true;
        _console.LogError($"Preferences: progress cannot be saved in {DatabasePath} ({why}); it is kept for this run and saved as soon as space is freed. Each save tries again.");
    }

    /// <summary>True when the file can take changes; opens it for writing when it could not be before.</summary>
    private bool Writable(out string why)
    {
        why = _unsavedReason ?? "";
        if (_connection is not null && _writable)
        {
            return true;
        }
        if (_dataDirectory is null)
        {
            return false;
        }
        try
        {
            Directory.CreateDirectory(_dataDirectory);
            if (!StoreFile.TryOpenChecked(DatabasePath, out var connection, out var damage))
            {
                why = damage;
                return false;
            }
            _connection?.Dispose();
            _connection = connection;
            _writable = true;
            return true;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            why = ex.Message;
            return false;
        }
    }

    internal T Run<T>(string what, string? key, T fallback, Func<SqliteConnection, T> action, bool quiet = false)
    {
        lock (_gate)
        {
            if (_connection is null)
            {
                if (!quiet || _disposed)
                {
                    _console.LogError($"Preferences: could not {what}{Quoted(key)}: the store is closed.");
                }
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
    internal void KeepAside(SqliteConnection c, string store, string table, string valueColumn, string key, object? rawValue, string reason)
    {
        if (!_writable)
        {
            // A file open only for reading keeps the row where it is; it reads as absent all the same.
            return;
        }
        using var tx = c.BeginTransaction();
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
        tx.Commit();
    }

    internal void LogUnreadable(string store, string key, string reason) =>
        _console.LogError(_writable
            ? $"Preferences: the {store} value \"{key}\" is unreadable ({reason}); kept it aside in {DatabasePath} (table quarantine) and using the default."
            : $"Preferences: the {store} value \"{key}\" is unreadable ({reason}); it stays in {DatabasePath}, which cannot be written now, and the default is used.");

    internal ObscuredValueCipher? Cipher => _cipher;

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

    internal static void Execute(SqliteConnection connection, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = Command(connection, sql);
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    private static string Quoted(string? key) => key is null ? "" : $" \"{key}\"";
}
