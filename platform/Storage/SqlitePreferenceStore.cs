namespace DipDye.Platform;

/// <summary>The plain preferences store: each value in its own row of the prefs table, with its kind.</summary>
public sealed class SqlitePreferenceStore : TypedPreferenceStore
{
    private const string StoreName = PreferenceDatabase.PlainStore;
    private readonly PreferenceDatabase _database;

    internal SqlitePreferenceStore(PreferenceDatabase database) => _database = database;

    public override void DeleteKey(string key)
    {
        if (key is not null)
        {
            _database.WriteValue(StoreName, key, null);
        }
    }

    /// <summary>Empties this store and the obscured one, which lives in the same file.</summary>
    public override void DeleteAll() => _database.DeleteAllEntries();

    public override IReadOnlyList<string> KeysStartingWith(string prefix) => _database.KeysStartingWith(StoreName, prefix);

    /// <summary>Nothing to do: every change is saved as it is made (or waits for the next save that can be).</summary>
    public override void Save()
    {
    }

    /// <summary>One commit for the writes of both stores of the file until the scope ends.</summary>
    public override IDisposable Batch() => _database.Batch();

    private protected override PreferenceValue? Read(string key) => key is null ? null : _database.ReadValue(StoreName, key, c =>
    {
        using var cmd = PreferenceDatabase.Command(c, "SELECT kind, value FROM prefs WHERE key = $key", ("$key", key));
        using var reader = cmd.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }
        var kind = reader.GetValue(0);
        var raw = reader.GetValue(1);
        if (kind is long k && Enum.IsDefined((PreferenceKind)k) && raw is string text)
        {
            var value = new PreferenceValue((PreferenceKind)k, text);
            if (value.IsWellFormed)
            {
                return value;
            }
        }
        reader.Close();
        _database.KeepAside(c, StoreName, "prefs", "value", key, raw, $"stored kind {kind} does not match its value");
        _database.LogUnreadable(StoreName, key, "its stored kind and value do not match");
        return null;
    });

    private protected override void Write(string key, PreferenceValue value)
    {
        if (key is not null)
        {
            _database.WriteValue(StoreName, key, value);
        }
    }
}
