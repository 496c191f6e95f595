using System.Text.Json.Serialization;

namespace KivoSdk;

/// <summary>What the analytics endpoint takes: a list of events (this game sends one at a time).</summary>
public sealed class PushBatchRequest
{
    [JsonPropertyName("data")]
    public List<EventBase> Data { get; set; } = [];
}
