namespace DipDye.Game;

/// <summary>
/// Which kind of level the progress asks for: the first level of every city but the first is its landmark, the
/// last one is chosen by the city's type, and the others walk the catalogue, the two special levels of each
/// finished city left out of the count. Plain numbers in, an answer out; the level manager fetches the level.
/// </summary>
public static class LevelPicker
{
    /// <param name="levelsPassed">The saved count of levels passed.</param>
    /// <param name="levelsPerCity">Levels in a city, at least 1.</param>
    /// <param name="levelProgress">The level manager's copy of the progress, which counts the cities finished.</param>
    /// <param name="citySelected">The player has a selected city.</param>
    /// <param name="cityHasLevels">The current city exists and lists levels of its own.</param>
    /// <param name="lastLevelType">The type of the current city's last level.</param>
    public static LevelPick Choose(int levelsPassed, int levelsPerCity, int levelProgress, bool citySelected, bool cityHasLevels, CityLevelType lastLevelType)
    {
        if (!citySelected)
        {
            return new LevelPick(LevelSource.None);
        }
        int p = levelsPassed, n = levelsPerCity;
        if (IsFirstOfCity(p, n))
        {
            return cityHasLevels ? new LevelPick(LevelSource.Landmark, line: "LevelTYPE LAndmark") : new LevelPick(LevelSource.Random);
        }
        if (IsLastOfCity(p, n))
        {
            return lastLevelType switch
            {
                CityLevelType.A => new LevelPick(LevelSource.EasyCharacter, line: "LevelTYPE a", randomIfNone: true),
                CityLevelType.B => new LevelPick(LevelSource.HardCharacter, line: "LevelTYPE b", randomIfNone: true),
                CityLevelType.C => new LevelPick(LevelSource.None, line: "LevelTYPE c", randomIfNone: true),
                CityLevelType.D => new LevelPick(LevelSource.EasyLevel, line: "LevelTYPE d", randomIfNone: true),
                _ => new LevelPick(LevelSource.None, randomIfNone: true),
            };
        }
        return new LevelPick(LevelSource.Generic, p - (levelProgress / n * 2));
    }

    /// <summary>The first level of a city other than the first.</summary>
    public static bool IsFirstOfCity(int levelsPassed, int levelsPerCity) => levelsPassed > 0 && levelsPassed % levelsPerCity == 0;

    /// <summary>The last level of a city; a city of one level has none apart from its first.</summary>
    public static bool IsLastOfCity(int levelsPassed, int levelsPerCity) =>
        levelsPassed > 0 && !IsFirstOfCity(levelsPassed, levelsPerCity) && levelsPassed % levelsPerCity == levelsPerCity - 1;
}
