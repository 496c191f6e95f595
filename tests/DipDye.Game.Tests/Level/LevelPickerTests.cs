namespace DipDye.Game.Tests;

/// <summary>The pure choice of a level's kind from the progress, the city and its closing type.</summary>
public sealed class LevelPickerTests
{
    [Theory]
    // A city of five: four generic levels, the closing level; then each next city opens with its landmark.
    [InlineData(0, 5, 0, "Generic", 0, null)]
    [InlineData(3, 5, 3, "Generic", 3, null)]
    [InlineData(4, 5, 4, "EasyCharacter", 0, "LevelTYPE a")]
    [InlineData(5, 5, 5, "Landmark", 0, "LevelTYPE LAndmark")]
    [InlineData(6, 5, 6, "Generic", 4, null)]
    [InlineData(9, 5, 9, "EasyCharacter", 0, "LevelTYPE a")]
    [InlineData(10, 5, 10, "Landmark", 0, "LevelTYPE LAndmark")]
    [InlineData(11, 5, 11, "Generic", 7, null)]
    // The generic count follows the manager's copy of the progress, which may lag the saved one.
    [InlineData(11, 5, 4, "Generic", 11, null)]
    // A city of three, and a city of one, where every level after the first opens a city.
    [InlineData(2, 3, 2, "EasyCharacter", 0, "LevelTYPE a")]
    [InlineData(4, 3, 4, "Generic", 2, null)]
    [InlineData(1, 1, 1, "Landmark", 0, "LevelTYPE LAndmark")]
    [InlineData(0, 1, 0, "Generic", 0, null)]
    public void TheProgressWalksGenericLevelsWithALandmarkFirstAndTheCityTypeLast(int passed, int perCity, int progress, string source, int generic, string? line)
    {
        var pick = LevelPicker.Choose(passed, perCity, progress, citySelected: true, cityHasLevels: true, CityLevelType.A);

        Assert.Equal(new LevelPick(Enum.Parse<LevelSource>(source), generic, line, randomIfNone: source == "EasyCharacter"), pick);
    }

    [Theory]
    [InlineData("a", "EasyCharacter", "LevelTYPE a")]
    [InlineData("b", "HardCharacter", "LevelTYPE b")]
    [InlineData("c", "None", "LevelTYPE c")]
    [InlineData("d", "EasyLevel", "LevelTYPE d")]
    [InlineData("A", "None", null)]
    [InlineData("", "None", null)]
    [InlineData(null, "None", null)]
    public void TheLastLevelOfACityFollowsItsTypeAndFallsBackOnARandomLevel(string? type, string source, string? line)
    {
        var pick = LevelPicker.Choose(9, 5, 9, citySelected: true, cityHasLevels: true, CityLevelTypes.Parse(type));

        Assert.Equal(new LevelPick(Enum.Parse<LevelSource>(source), 0, line, randomIfNone: true), pick);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(5)]
    public void NoSelectedCityPicksNoLevel(int passed)
    {
        Assert.Equal(new LevelPick(LevelSource.None), LevelPicker.Choose(passed, 5, passed, citySelected: false, cityHasLevels: true, CityLevelType.A));
    }

    [Fact]
    public void ACityWithoutLevelsOfItsOwnOpensWithARandomLevel()
    {
        Assert.Equal(new LevelPick(LevelSource.Random), LevelPicker.Choose(5, 5, 5, citySelected: true, cityHasLevels: false, CityLevelType.A));
    }

    [Theory]
    [InlineData(0, 5, false, false)]
    [InlineData(4, 5, false, true)]
    [InlineData(5, 5, true, false)]
    [InlineData(0, 1, false, false)]
    [InlineData(3, 1, true, false)]
    [InlineData(1, 2, false, true)]
    [InlineData(2, 2, true, false)]
    public void ACityHasOneFirstAndOneLastLevel(int passed, int perCity, bool first, bool last)
    {
        Assert.Equal((first, last), (LevelPicker.IsFirstOfCity(passed, perCity), LevelPicker.IsLastOfCity(passed, perCity)));
    }
}
