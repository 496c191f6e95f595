using System.Text.Json.Serialization;

namespace KivoSdk;

/// <summary>The body every consent request starts with.</summary>
public class BaseRequest : DeviceRequest
{
    [JsonPropertyName("gdpr_version")]
    public string GdprVersion { get; set; } = "v3";
}
