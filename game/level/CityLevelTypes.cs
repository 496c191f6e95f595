namespace DipDye.Game;

/// <summary>The city order's level-type texts read into <see cref="CityLevelType"/>.</summary>
public static class CityLevelTypes
{
    public static CityLevelType Parse(string? text) => text switch
    {
        "a" => CityLevelType.A,
        "b" => CityLevelType.B,
        "c" => CityLevelType.C,
        "d" => CityLevelType.D,
        _ => CityLevelType.Unknown,
    };
}
