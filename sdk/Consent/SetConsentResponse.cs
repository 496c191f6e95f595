/*
 * Holds the backend's reply to a consent update; a missing "acknowledged" key reads as false.
 */
using System.Text.Json.Serialization;

namespace KivoSdk;

public sealed class SetConsentResponse
{
    [JsonPropertyName("acknowledged")]
    public bool Acknowledged { get; set; }
}
