namespace DipDye.Platform;

/// <summary>
/// The obscured preferences store: each value sealed with AES-256-GCM (fresh nonce per write, key name as
/// associated data) in its own row of the obscured table. A value that does not open is reported by key,
/// kept aside and read as absent, so the game starts that entry afresh instead of reading garbage.
/// </summary>
public sealed class ObscuredPreferenceStore : TypedPreferenceStore
{
    private const string StoreName = "obscured";
    private readonly PreferenceDatabase _database;
    private readonly ObscuredValueCipher _cipher;

    internal ObscuredPreferenceStore(PreferenceDatabase database, ObscuredValueCipher cipher)
    {
        _database = database;
        _cipher = cipher;
    }

    public override void DeleteKey(string key) => _database.Run("delete", key, 0, c =>
    {
        using var cmd = PreferenceDatabase.Command(c, "DELETE FROM obscured WHERE key = $key", ("$key", key));
        return cmd.ExecuteNonQuery();
    });

    public override void DeleteAll() => _database.Run("delete all obscured preferences", null, 0, c =>
    {
        using var cmd = PreferenceDatabase.Command(c, "DELETE FROM obscured");
        return cmd.ExecuteNonQuery();
    });

    /// <summary>Nothing to do: every set is already committed.</summary>
    public override void Save()
    {
    }

    /// <summary>One commit for the writes of both stores of the file until the scope ends.</summary>
    public override IDisposable Batch() => _database.Batch();

    private protected override PreferenceValue? Read(string key) => _database.Run<PreferenceValue?>("read", key, null, c =>
    {
        using var cmd = PreferenceDatabase.Command(c, "SELECT sealed FROM obscured WHERE key = $key", ("$key", key));
        var raw = cmd.ExecuteScalar();
        if (raw is null)
        {
            return null;
        }
        if (raw is byte[] sealedValue && _cipher.TryOpen(key, sealedValue, out var value))
        {
            return value;
        }
        _database.KeepAside(c, StoreName, "obscured", "sealed", key, raw, "does not decrypt: altered, moved from another key or written with another store key");
        _database.LogUnreadable(StoreName, key, "it does not decrypt with the store key");
        return null;
    });

    private protected override void Write(string key, PreferenceValue value) => _database.Run("save", key, 0, c =>
    {
        using var cmd = PreferenceDatabase.Command(c,
            "INSERT INTO obscured(key, sealed) VALUES($key, $sealed) ON CONFLICT(key) DO UPDATE SET sealed = excluded.sealed",
            ("$key", key), ("$sealed", _cipher.Seal(key, value)));
        return cmd.ExecuteNonQuery();
    });
}
