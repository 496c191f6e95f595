using System.Text.Json.Serialization;

namespace KivoSdk;

/// <summary>The SDK's remote configuration request.</summary>
public sealed class GameConfigRequest
{
    [JsonPropertyName("idfa")]
    public string Idfa { get; set; } = "";

    [JsonPropertyName("bundle_id")]
    public string BundleId { get; set; } = "";

    [JsonPropertyName("locale")]
    public string Locale { get; set; } = "";

    [JsonPropertyName("os")]
    public string Os { get; set; } = "android";

    [JsonPropertyName("app_version")]
    public string AppVersion { get; set; } = "";

    [JsonPropertyName("sdk_version")]
    public string SdkVersion { get; set; } = Version.Number;

    [JsonPropertyName("device_id")]
    public string DeviceId { get; set; } = "";

    [JsonPropertyName("version")]
    public string ConfigVersion { get; set; } = "v3";

    [JsonPropertyName("pellu_id")]
    public string PelluId { get; set; } = "";
}
