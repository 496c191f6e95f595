namespace DipDye.Game;

/// <summary>The name a player reads for a market entry: the city's own name, without the "2" of a second showing.</summary>
public static class CityLabel
{
    public static string For(string? marketName)
    {
        if (string.IsNullOrEmpty(marketName))
        {
            return "";
        }
        var city = GameManager.existing?.levelManager?.allCities?.GetCityFromName(marketName);
        if (city is { CityName.Length: > 0 })
        {
            return city.CityName;
        }
        return marketName.EndsWith('2') ? marketName[..^1] : marketName;
    }
}
