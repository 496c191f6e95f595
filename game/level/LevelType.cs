namespace DipDye.Game;

/// <summary>What kind of level it is; picks where its finished egg is archived.</summary>
public enum LevelType
{
    GenericLevel = 0,
    LandmarkLevel = 1,
    CharacterLevel = 2,
    HardCharacterLevel = 3,
}
