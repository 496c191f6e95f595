using DipDye.Platform;

namespace KivoSdk;

/// <summary>The SDK's key-value store over the engine preferences; every write is flushed at once.</summary>
public sealed class PrefsStorage : AutoSingleton<PrefsStorage>
{
    // Before the SDK is bound to an engine there is nothing durable to write to.
    private readonly MemoryPreferenceStore _unbound = new();

    private PrefsStorage()
    {
    }

    private IPreferenceStore Store => KivoRuntime.Current?.Prefs ?? _unbound;

    public void SetString(string key, string value)
    {
        Store.SetString(key, value);
        Store.Save();
    }

    public void SetInt(string key, int value)
    {
        Store.SetInt(key, value);
        Store.Save();
    }

    public void SetFloat(string key, float value)
    {
        Store.SetFloat(key, value);
        Store.Save();
    }

    public string GetString(string key, string def = "") => Store.HasKey(key) ? Store.GetString(key, def) : def;

    public int GetInt(string key, int def = 0) => Store.HasKey(key) ? Store.GetInt(key, def) : def;

    public float GetFloat(string key, float def = 0f) => Store.HasKey(key) ? Store.GetFloat(key, def) : def;

    public bool HasKey(string key) => Store.HasKey(key);

    /// <summary>The keys that start with <paramref name="prefix"/>, in ordinal order.</summary>
    public IReadOnlyList<string> KeysStartingWith(string prefix) => Store.KeysStartingWith(prefix);

    /// <summary>Writes made until the scope ends reach the store in one commit.</summary>
    public IDisposable Batch() => Store.Batch();

    public void Delete(string key)
    {
        Store.DeleteKey(key);
        Store.Save();
    }
}
