/*
 * Maps the geolocation JSON; a name missing from the answer leaves its property null, so readers
 * must check each one.
 */
using System.Text.Json.Serialization;

namespace KivoSdk;

/// <summary>The geolocation answer.</summary>
public sealed class GetLocationResponse
{
    [JsonPropertyName("continent")]
    public string? Continent { get; set; }

    [JsonPropertyName("region")]
    public string? Region { get; set; }

    [JsonPropertyName("city")]
    public string? City { get; set; }

    [JsonPropertyName("country")]
    public string? Country { get; set; }
}
