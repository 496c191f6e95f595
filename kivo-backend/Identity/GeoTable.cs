namespace Kivo.Backend;

/// <summary>
/// Where a device is, told by the country of its locale: a small built-in table of one place per country,
/// so the backend never asks an outside service. A locale it does not know gets the settings' location.
/// </summary>
public static class GeoTable
{
    public sealed record Place(string Continent, string Country, string Region, string City);

    private static readonly Dictionary<string, Place> s_places = new(StringComparer.OrdinalIgnoreCase)
    {
        ["AR"] = new("South America", "AR", "Buenos Aires", "Buenos Aires"),
        ["AT"] = new("Europe", "AT", "Vienna", "Vienna"),
        ["AU"] = new("Oceania", "AU", "New South Wales", "Sydney"),
        ["BE"] = new("Europe", "BE", "Brussels", "Brussels"),
        ["BR"] = new("South America", "BR", "Sao Paulo", "Sao Paulo"),
        ["CA"] = new("North America", "CA", "Ontario", "Toronto"),
        ["CH"] = new("Europe", "CH", "Zurich", "Zurich"),
        ["CN"] = new("Asia", "CN", "Shanghai", "Shanghai"),
        ["DE"] = new("Europe", "DE", "Berlin", "Berlin"),
        ["DK"] = new("Europe", "DK", "Capital Region", "Copenhagen"),
        ["EG"] = new("Africa", "EG", "Cairo", "Cairo"),
        ["ES"] = new("Europe", "ES", "Madrid", "Madrid"),
        ["FI"] = new("Europe", "FI", "Uusimaa", "Helsinki"),
        ["FR"] = new("Europe", "FR", "Ile-de-France", "Paris"),
        ["GB"] = new("Europe", "GB", "England", "London"),
        ["GR"] = new("Europe", "GR", "Attica", "Athens"),
        ["IE"] = new("Europe", "IE", "Leinster", "Dublin"),
        ["IN"] = new("Asia", "IN", "Maharashtra", "Mumbai"),
        ["IT"] = new("Europe", "IT", "Lazio", "Rome"),
        ["JP"] = new("Asia", "JP", "Tokyo", "Tokyo"),
        ["KR"] = new("Asia", "KR", "Seoul", "Seoul"),
        ["MX"] = new("North America", "MX", "Mexico City", "Mexico City"),
        ["NL"] = new("Europe", "NL", "North Holland", "Amsterdam"),
        ["NO"] = new("Europe", "NO", "Oslo", "Oslo"),
        ["NZ"] = new("Oceania", "NZ", "Auckland", "Auckland"),
        ["PL"] = new("Europe", "PL", "Masovia", "Warsaw"),
        ["PT"] = new("Europe", "PT", "Lisbon", "Lisbon"),
        ["SE"] = new("Europe", "SE", "Stockholm", "Stockholm"),
        ["TR"] = new("Asia", "TR", "Istanbul", "Istanbul"),
        ["US"] = new("North America", "US", "New York", "New York"),
        ["ZA"] = new("Africa", "ZA", "Gauteng", "Johannesburg"),
    };

    /// <summary>The place for a two-letter country code, or null when the table has none.</summary>
    public static Place? Find(string? countryCode) =>
        countryCode is { Length: 2 } code && s_places.TryGetValue(code, out var place) ? place : null;
}
