using System.Text.Json.Serialization;

namespace KivoSdk;

/// <summary>The SDK's remote configuration request.</summary>
public sealed class GameConfigRequest : DeviceRequest
{
    [JsonPropertyName("version")]
    public string ConfigVersion { get; set; } = "v3";

}
