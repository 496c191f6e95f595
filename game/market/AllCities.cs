namespace DipDye.Game;

/// <summary>The city catalogue's authored data: where the city assets live and their names.</summary>
public sealed class AllCities
{
    public string Path = "Cities/";
    public string[] CityNames = [];
    public string[] _cityNames = [];
}
