using System.Text.Json.Serialization;

namespace KivoSdk;

/// <summary>Where the user is, as far as the geolocation lookup knows; every member null until known.</summary>
public sealed class GeoLocation
{
    [JsonPropertyName("continent")]
    public string? Continent { get; set; }

    [JsonPropertyName("country")]
    public string? Country { get; set; }

    [JsonPropertyName("region")]
    public string? Region { get; set; }

    [JsonPropertyName("city")]
    public string? City { get; set; }

    public GeoLocation Copy() => (GeoLocation)MemberwiseClone();

    public static GeoLocation From(GetLocationResponse answer) =>
        new() { Continent = answer.Continent, Country = answer.Country, Region = answer.Region, City = answer.City };
}
