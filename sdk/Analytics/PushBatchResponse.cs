using System.Text.Json.Serialization;

namespace KivoSdk;

/// <summary>The analytics endpoint's answer; any answer that decodes counts as delivered.</summary>
public sealed class PushBatchResponse
{
    [JsonPropertyName("ok")]
    public bool Ok { get; set; }
}
