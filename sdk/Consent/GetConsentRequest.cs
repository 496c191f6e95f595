using System.Text.Json.Serialization;

namespace KivoSdk;

public sealed class GetConsentRequest : BaseRequest
{
    /// <summary>The device's language ("fr", "pt-br"): the backend's texts come in it, or not at all.</summary>
    [JsonPropertyName("lang")]
    public string Lang { get; set; } = "";
}
