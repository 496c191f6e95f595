using System.Globalization;
using Microsoft.Data.Sqlite;

namespace DipDye.Platform;

/// <summary>
/// Opening the store's file: a checked open that makes the tables, the keeping aside of a damaged or emptied file
/// (renamed with the time, never destroyed) and a fresh start beside it, and the read-only open that lets a store
/// the disk cannot take still be played from.
/// </summary>
internal static class StoreFile
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    internal static (SqliteConnection? Connection, string Failure) OpenOrRecover(string path, EngineConsole console, bool used)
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
                return (connection, "");
            }
            var aside = KeepAsideDamagedFile(path);
            console.LogError($"Preferences: {path} is damaged ({damage}); kept it aside as {aside} and started a fresh one.");
            if (TryOpenChecked(path, out connection, out damage))
            {
                return (connection, "");
            }
            return (null, "a fresh file is damaged too: " + damage);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            return (null, ex.Message);
        }
    }

    /// <summary>True when the file holds a store that a start must not replace.</summary>
    internal static bool HasContent(string path)
    {
        try
        {
            return File.Exists(path) && new FileInfo(path).Length > 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    internal static bool HoldsValues(SqliteConnection connection)
    {
        using var cmd = PreferenceDatabase.Command(connection, "SELECT (SELECT count(*) FROM prefs) + (SELECT count(*) FROM obscured)");
        return cmd.ExecuteScalar() is long n && n > 0;
    }

    /// <summary>
    /// Opens a store that cannot be written for reading only. A store closed cleanly has everything in its main
    /// file, which opens as it is even where no shared-memory file can be made; one with a log left over needs the
    /// log read through the usual way.
    /// </summary>
    internal static SqliteConnection? OpenForReading(string path)
    {
        bool logLeft = File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length > 0;
        var sources = new List<string> { path };
        if (!logLeft)
        {
            sources.Add("file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1");
        }
        foreach (var source in sources)
        {
            var candidate = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            try
            {
                candidate.Open();
                using var check = PreferenceDatabase.Command(candidate, "SELECT count(*) FROM prefs");
                check.ExecuteScalar();
                using var obscured = PreferenceDatabase.Command(candidate, "SELECT count(*) FROM obscured");
                obscured.ExecuteScalar();
                return candidate;
            }
            catch (SqliteException)
            {
                candidate.Dispose();
            }
        }
        return null;
    }

    /// <summary>Opens and checks the file; false with the damage when it is not a sound SQLite file.</summary>
    internal static bool TryOpenChecked(string path, out SqliteConnection? connection, out string damage)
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
            PreferenceDatabase.Execute(candidate, "PRAGMA busy_timeout = 10000");
            PreferenceDatabase.Execute(candidate, "PRAGMA journal_mode = WAL");
            PreferenceDatabase.Execute(candidate, "PRAGMA synchronous = FULL");
            using (var check = PreferenceDatabase.Command(candidate, "PRAGMA quick_check"))
            {
                var verdict = check.ExecuteScalar() as string;
                if (verdict != "ok")
                {
                    damage = verdict ?? "integrity check failed";
                    candidate.Dispose();
                    return false;
                }
            }

            PreferenceDatabase.Execute(candidate, """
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
}
