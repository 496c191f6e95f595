namespace DipDye.Game;

/// <summary>Where the level to play comes from.</summary>
public enum LevelSource
{
    /// <summary>No level: no city is selected, or the city's type names none.</summary>
    None,

    /// <summary>The catalogue's level for <see cref="LevelPick.genericProgress"/>.</summary>
    Generic,

    /// <summary>A random level of the catalogue.</summary>
    Random,

    /// <summary>The city's landmark.</summary>
    Landmark,

    /// <summary>The city's easy character.</summary>
    EasyCharacter,

    /// <summary>The city's hard character.</summary>
    HardCharacter,

    /// <summary>An easy level of the catalogue.</summary>
    EasyLevel,
}
