namespace DipDye.Game;

/// <summary>
/// The kind of level that closes a city, as the city order names it: "a" its easy character, "b" its hard
/// character, "c" none of its own, "d" an easy level of the catalogue. <see cref="Unknown"/> is any other text.
/// </summary>
public enum CityLevelType
{
    Unknown,
    A,
    B,
    C,
    D,
}
