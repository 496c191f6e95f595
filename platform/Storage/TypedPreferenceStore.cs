/*
 * Turns typed getters into Read plus a PreferenceValue conversion, and typed setters into
 * PreferenceValue.Of plus Write, so a subclass handles one untyped value per key.
 */
namespace DipDye.Platform;

/// <summary>The typed accessors both durable stores share; a store only says how one value is read and written.</summary>
public abstract class TypedPreferenceStore : IPreferenceStore
{
    public bool HasKey(string key) => Read(key) is not null;

    /// <summary>
    /// The default is used twice: AsString receives it when a value exists, and ?? supplies it when
    /// Read returns null.
    /// </summary>
    public string GetString(string key, string defaultValue = "") => Read(key)?.AsString(defaultValue) ?? defaultValue;

    public void SetString(string key, string value) => Write(key, PreferenceValue.Of(value));

    public int GetInt(string key, int defaultValue = 0) => Read(key)?.AsInt(defaultValue) ?? defaultValue;

    public void SetInt(string key, int value) => Write(key, PreferenceValue.Of(value));

    public float GetFloat(string key, float defaultValue = 0f) => Read(key)?.AsFloat(defaultValue) ?? defaultValue;

    public void SetFloat(string key, float value) => Write(key, PreferenceValue.Of(value));

    public abstract void DeleteKey(string key);

    public abstract void DeleteAll();

    public abstract IReadOnlyList<string> KeysStartingWith(string prefix);

    public abstract void Save();

    public abstract IDisposable Batch();

    /// <summary>
    /// Null must mean the key is absent, since HasKey and the getters' defaults rely on it; private
    /// protected limits implementations to this assembly.
    /// </summary>
    private protected abstract PreferenceValue? Read(string key);

    private protected abstract void Write(string key, PreferenceValue value);
}
