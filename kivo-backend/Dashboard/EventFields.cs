using System.Text.Json;

namespace Kivo.Backend;

/// <summary>
/// The fields of a stored event the dashboard reads, by one rule for the running totals and the recount alike: a
/// field that is missing or of the wrong type is absent, never an error (events are client input).
/// </summary>
internal static class EventFields
{
    // The latest millisecond a DateTime can hold (the end of year 9999).
    private const long LastMillisecond = 253_402_300_799_999;

    public static string? Text(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>The UTC day of a timestamp in milliseconds since 1970.</summary>
    public static DateOnly? Day(JsonElement e, string key)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out var ms)
            || ms < 0 || ms > LastMillisecond)
        {
            return null;
        }
        return DateOnly.FromDateTime(DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime);
    }

    /// <summary>The text value of the event parameter named <paramref name="key"/> in its "event_data" list.</summary>
    public static string? Param(JsonElement e, string key)
    {
        if (!e.TryGetProperty("event_data", out var data) || data.ValueKind != JsonValueKind.Array)
        {
            return null;
        }
        foreach (var p in data.EnumerateArray())
        {
            if (p.ValueKind == JsonValueKind.Object && Text(p, "key") == key)
            {
                return Text(p, "value");
            }
        }
        return null;
    }
}
