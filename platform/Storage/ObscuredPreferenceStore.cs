namespace DipDye.Platform;

/// <summary>
/// The obscured preferences store: each value sealed with AES-256-GCM (fresh nonce per write, key name as
/// associated data) in its own row of the obscured table. A value that does not open is reported by key,
/// kept aside and read as absent, so the game starts that entry afresh instead of reading garbage.
/// </summary>
public sealed class ObscuredPreferenceStore : TypedPreferenceStore
{
    private const string StoreName = PreferenceDatabase.ObscuredStore;
    private readonly PreferenceDatabase _database;

    internal ObscuredPreferenceStore(PreferenceDatabase database) => _database = database;

    public override void DeleteKey(string key)
    {
        if (key is not null)
        {
            _database.WriteValue(StoreName, key, null);
        }
    }

    public override void DeleteAll() => _database.DeleteEntries(StoreName);

    /// <summary>Nothing to do: every change is saved as it is made (or waits for the next save that can be).</summary>
    public override IReadOnlyList<string> KeysStartingWith(string prefix) => _database.KeysStartingWith(StoreName, prefix);

    public override void Save()
    {
    }

    /// <summary>One commit for the writes of both stores of the file until the scope ends.</summary>
    public override IDisposable Batch() => _database.Batch();

    private protected override PreferenceValue? Read(string key) => key is null ? null : _database.ReadValue(StoreName, key, c =>
    {
        using var cmd = PreferenceDatabase.Command(c, "SELECT sealed FROM obscured WHERE key = $key", ("$key", key));
        var raw = cmd.ExecuteScalar();
        if (raw is null)
        {
            return null;
        }
        if (raw is byte[] sealedValue && _database.Cipher!.TryOpen(key, sealedValue, out var value))
        {
            return value;
        }
        _database.KeepAside(c, StoreName, "obscured", "sealed", key, raw, "does not decrypt: altered, moved from another key or written with another store key");
        _database.LogUnreadable(StoreName, key, "it does not decrypt with the store key");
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
