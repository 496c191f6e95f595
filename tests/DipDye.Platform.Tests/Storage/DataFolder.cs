/*
 * Gives storage tests a temporary folder, an engine whose console lines are collected, and ways to
 * open the store or change its file from outside. Tests usually open a store, close it, touch the
 * file with Sql, then open it again and look at Errors. The folder should be declared before the
 * stores opened in it: using variables are disposed in reverse order, so the files are closed
 * before the folder is deleted.
 */
using DipDye.Platform;
using Microsoft.Data.Sqlite;

namespace DipDye.Platform.Tests.Storage;

/// <summary>A throw-away data folder with an engine console whose lines the test can read.</summary>
internal sealed class DataFolder : IDisposable
{
    public DataFolder()
    {
        Path = Directory.CreateTempSubdirectory("dipdye-store-").FullName;
        Engine = new Engine(new EngineOptions { DataDirectory = Path, Headless = true });
        // Attached after the engine is built, so Lines holds only what is logged from then on,
        // including by stores opened with this console.
        Engine.Console.LineWritten += line => Lines.Add(line);
    }

    public string Path { get; }

    public Engine Engine { get; }

    public List<LogLine> Lines { get; } = [];

    /// <summary>
    /// Evaluated anew on each use, so it includes errors logged since the last look, across all
    /// stores opened from this folder.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Type == LogType.Error).Select(l => l.Message);

    /// <summary>
    /// Path is written out in full because the property of the same name hides the class here.
    /// </summary>
    public string DatabaseFile => System.IO.Path.Combine(Path, PreferenceDatabase.FileName);

    /// <summary>
    /// Returns a new store on the same folder each time; the caller disposes it.
    /// </summary>
    public PreferenceDatabase Open(string? keySetting = null) => PreferenceDatabase.Open(Path, Engine.Console, keySetting);

    /// <summary>Runs raw SQL against the closed store file, as an outside edit would.</summary>
    public void Sql(string sql, params (string Name, object Value)[] parameters)
    {
        // Without pooling the connection closes with the using, so it holds no lock when the store
        // is opened again.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabaseFile, Pooling = false }.ToString());
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            cmd.Parameters.AddWithValue(name, value);
        }
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Reads the stored form of one obscured value straight from the table, past the store that
    /// would unseal it. The key must have a row holding a blob.
    /// </summary>
    public byte[] SealedBytes(string key)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabaseFile, Pooling = false }.ToString());
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT sealed FROM obscured WHERE key = $key";
        cmd.Parameters.AddWithValue("$key", key);
        return (byte[])cmd.ExecuteScalar()!;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
