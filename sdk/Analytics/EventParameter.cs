using System.Globalization;
using System.Text.Json.Serialization;

namespace KivoSdk;

/// <summary>One key and its value as text, the way the backend reads every parameter.</summary>
public sealed class EventParameter
{
    /// <summary>Longer texts are cut: the backend refuses oversized bodies, and a refused event would come back forever.</summary>
    public const int MaxValueLength = 1024;

    public const int MaxKeyLength = 128;

    [JsonConstructor]
    public EventParameter()
    {
    }

    public EventParameter(string key, string? value)
    {
        Key = Cut(key, MaxKeyLength);
        Value = Cut(value ?? "", MaxValueLength);
    }

    public EventParameter(string key, int value)
        : this(key, value.ToString(CultureInfo.InvariantCulture))
    {
    }

    public EventParameter(string key, long value)
        : this(key, value.ToString(CultureInfo.InvariantCulture))
    {
    }

    public EventParameter(string key, float value)
        : this(key, value.ToString(CultureInfo.InvariantCulture))
    {
    }

    public EventParameter(string key, double value)
        : this(key, value.ToString(CultureInfo.InvariantCulture))
    {
    }

    public EventParameter(string key, bool value)
        : this(key, value ? "1" : "0")
    {
    }

    [JsonPropertyName("key")]
    public string Key { get; set; } = "";

    [JsonPropertyName("value")]
    public string Value { get; set; } = "";

    /// <summary>An extra parameter by its runtime type: numbers by invariant formatting, anything else by its own text.</summary>
    public static EventParameter FromObject(string key, object value) => value switch
    {
        int i => new EventParameter(key, i),
        long l => new EventParameter(key, l),
        float f => new EventParameter(key, f),
        double d => new EventParameter(key, d),
        _ => new EventParameter(key, Convert.ToString(value, CultureInfo.InvariantCulture)),
    };

    private static string Cut(string text, int max) => text.Length <= max ? text : text[..max];
}
