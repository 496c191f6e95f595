/*
 * Small JSON bodies that tests send or read back, with the wire names fixed by attributes so that
 * renaming a property leaves the JSON unchanged.
 */
using System.Text.Json.Serialization;

namespace KivoSdk.Tests.Support;

/// <summary>
/// Ok stays false when the JSON has no "ok" field, so an empty object does not read as a success.
/// </summary>
public sealed class Ack
{
    [JsonPropertyName("ok")]
    public bool Ok { get; set; }
}

public sealed class EventParameter
{
    [JsonPropertyName("key")]
    public string Key { get; set; } = "";

    [JsonPropertyName("value")]
    public string Value { get; set; } = "";
}

/// <summary>A typical analytics event as the game sends it.</summary>
public sealed class SampleEvent
{
    /// <summary>
    /// The initialiser runs for each instance, so two events made in a row carry different ids.
    /// </summary>
    [JsonPropertyName("event_id")]
    public string EventId { get; set; } = Guid.NewGuid().ToString("D");

    [JsonPropertyName("event_timestamp")]
    public long EventTimestamp { get; set; } = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    [JsonPropertyName("event_type")]
    public string EventType { get; set; } = "level_event";

    [JsonPropertyName("user_id")]
    public string? UserId { get; set; } = Guid.NewGuid().ToString("D");

    [JsonPropertyName("platform")]
    public string Platform { get; set; } = "android";

    /// <summary>
    /// Values are strings even for numbers, such as "41.5", because EventParameter.Value is a
    /// string.
    /// </summary>
    [JsonPropertyName("event_data")]
    public List<EventParameter> EventData { get; set; } =
    [
        new() { Key = "level", Value = "7" },
        new() { Key = "progress", Value = "3" },
        new() { Key = "duration", Value = "41.5" },
        new() { Key = "status", Value = "1" },
    ];
}

public sealed class PushBatch
{
    [JsonPropertyName("data")]
    public List<SampleEvent> Data { get; set; } = [];

    public static PushBatch Of(SampleEvent e) => new() { Data = [e] };
}
