namespace DipDye.Platform;

/// <summary>
/// A key → value store of strings, ints and floats. A value is read back only as the type it was
/// written with; any other read answers the default. Writes are durable once <see cref="Save"/> returns.
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>The keys that start with <paramref name="prefix"/>, in ordinal order.</summary>
    IReadOnlyList<string> KeysStartingWith(string prefix);

    void Save();

    /// <summary>
    /// Groups every write made until the returned scope is disposed into one durable commit, across keys and
    /// across the stores of one file: after a crash either all of them are stored or none. Scopes nest; the
    /// outermost one commits. A store whose writes are each already all-or-nothing hands out a scope that does nothing.
    /// </summary>
    IDisposable Batch() => NoBatch.Instance;
}

/// <summary>The scope of a store without grouped writes.</summary>
internal sealed class NoBatch : IDisposable
{
    public static readonly NoBatch Instance = new();

    public void Dispose()
    {
    }
}
