/*
 * Keeps preferences in a dictionary, so they are gone when the process ends. The typed setters
 * wrap their argument in a PreferenceValue and pass it to Write; the typed getters go through Read
 * and fall back to the caller's default. One lock guards the dictionary, but a get followed by a
 * set is two separate steps.
 */
namespace DipDye.Platform;

/// <summary>A store that lives only as long as the process; the default until a host opens the real one.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            // Dictionary lookups throw on a null key, so it is tested first and counts as absent.
            return key is not null && _values.ContainsKey(key);
        }
    }

    public string GetString(string key, string defaultValue = "") => Read(key)?.AsString(defaultValue) ?? defaultValue;

    public void SetString(string key, string value) => Write(key, PreferenceValue.Of(value));

    public int GetInt(string key, int defaultValue = 0) => Read(key)?.AsInt(defaultValue) ?? defaultValue;

    public void SetInt(string key, int value) => Write(key, PreferenceValue.Of(value));

    public float GetFloat(string key, float defaultValue = 0f) => Read(key)?.AsFloat(defaultValue) ?? defaultValue;

    public void SetFloat(string key, float value) => Write(key, PreferenceValue.Of(value));

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (key is not null)
            {
                _values.Remove(key);
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
        }
    }

    public IReadOnlyList<string> KeysStartingWith(string prefix)
    {
        lock (_gate)
        {
            // The spread runs the lazy query to its end while the lock is held, so callers get a
            // copy that later writes cannot disturb. Ordinal order puts "B" before "a".
            return [.. _values.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal)];
        }
    }

    public void Save()
    {
    }

    private PreferenceValue? Read(string key)
    {
        lock (_gate)
        {
            return key is not null && _values.TryGetValue(key, out var v) ? v : null;
        }
    }

    private void Write(string key, PreferenceValue value)
    {
        lock (_gate)
        {
            // A null key is a caller bug; dropping the write beats crashing the frame.
            if (key is not null)
            {
                // Replaces the entry whatever its type: SetInt after SetString leaves only the
                // int.
                _values[key] = value;
            }
        }
    }
}
