/*
 * Models the consent query's answer, with nullable flags so that a key the backend left out stays
 * null instead of reading as false.
 */
using System.Text.Json.Serialization;

namespace KivoSdk;

public sealed class GetConsentResponse
{
    [JsonPropertyName("needs_consent")]
    public bool? NeedsConsent { get; set; }

    [JsonPropertyName("has_consent")]
    public bool? HasConsent { get; set; }

    [JsonPropertyName("ads_consent")]
    public bool? AdsConsent { get; set; }

    [JsonPropertyName("text")]
    public GDPRLocalization? Text { get; set; }
}
