/*
 * Checks that PrefsStorage passes its reads, writes and deletes to the engine's preference store
 * and saves after each change. The first test puts a counting store into the engine and compares
 * what PrefsStorage did with what the store holds. The second uses the engine's own store to cover
 * keys that were never set.
 */
using DipDye.Platform;
using KivoSdk.Tests.Support;

namespace KivoSdk.Tests;

public sealed class PrefsStorageTests
{
    /// <summary>
    /// Forwards to an in-memory store and replaces just Save, so flushes can be counted without a
    /// disk.
    /// </summary>
    private sealed class CountingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _inner = new();

        public int Saves { get; private set; }

        public bool HasKey(string key) => _inner.HasKey(key);

        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

        public void SetString(string key, string value) => _inner.SetString(key, value);

        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => _inner.SetInt(key, value);

        public float GetFloat(string key, float defaultValue = 0) => _inner.GetFloat(key, defaultValue);

        public void SetFloat(string key, float value) => _inner.SetFloat(key, value);

        public void DeleteKey(string key) => _inner.DeleteKey(key);

        public void DeleteAll() => _inner.DeleteAll();

        public IReadOnlyList<string> KeysStartingWith(string prefix) => _inner.KeysStartingWith(prefix);

        public void Save() => Saves++;
    }

    [Fact]
    public void WritesAndDeletesReachTheEngineStoreAndAreFlushedAtOnce()
    {
        using var sdk = new SdkEngine();
        var store = new CountingStore();
        // The store is swapped before the first write, or the saves would go uncounted.
        sdk.Engine.Prefs = store;
        var prefs = PrefsStorage.Instance;

        prefs.SetInt(Constants.ConfigLogLevel, 3);
        prefs.SetString(Constants.AppVersion, "1.2");
        prefs.SetFloat("Kivo.Test", 0.5f);
        // Three writes must give three saves; a flush put off or batched would give fewer.
        Assert.Equal(3, store.Saves);
        // Read from the store itself, which shows the value went past PrefsStorage.
        Assert.Equal(3, store.GetInt("Kivo.Config.LogLevel"));
        Assert.Equal("1.2", prefs.GetString("Kivo.AppVersion"));
        Assert.Equal(0.5f, prefs.GetFloat("Kivo.Test"));

        prefs.Delete(Constants.ConfigLogLevel);
        Assert.False(prefs.HasKey(Constants.ConfigLogLevel));
        // The delete adds the fourth save.
        Assert.Equal(4, store.Saves);
    }

    [Fact]
    public void MissingKeysGiveTheDefaultAndDeletingThemIsHarmless()
    {
        using var sdk = new SdkEngine();
        var prefs = PrefsStorage.Instance;
        Assert.Equal(7, prefs.GetInt("Kivo.Missing", 7));
        Assert.Equal("fallback", prefs.GetString("Kivo.Missing", "fallback"));
        prefs.Delete("Kivo.Missing");
        Assert.False(prefs.HasKey("Kivo.Missing"));
    }
}
