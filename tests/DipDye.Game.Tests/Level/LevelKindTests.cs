/*
 * Drives a real LevelManager through SyncProgress and checks which level it settles on and which
 * "LevelTYPE" lines it logs. The constructor wires the manager to the authored levels and to a
 * single city whose landmark and character levels carry names of their own, so a result tells
 * which slot it came from. Tests adjust the shared config or city first and then call Pick, which
 * sets the progress and returns the outcome.
 */
namespace DipDye.Game.Tests;

/// <summary>Which level the manager picks for a progress: generic, landmark first, character last.</summary>
public sealed class LevelKindTests : IDisposable
{
    private readonly GameTestWorld _world = new();
    private readonly LevelManager _manager;
    private readonly City _city = new()
    {
        CityName = "Rome",
        LandMarkLevel = Playable("landmark"),
        EasyCharacterLevel = Playable("easy character"),
        HardCharacterLevel = Playable("hard character"),
    };

    // A level the manager would play (an unplayable one is skipped), under a name of the test's own.
    private static Level Playable(string name)
    {
        // The slots all load the same playable asset, so the name is what tells them apart in the
        // assertions.
        var level = AuthoredResources.Open(AuthoredResources.Root).LoadLevel("Levels/Cities/Rome/LandMark")!;
        level.name = name;
        return level;
    }

    public LevelKindTests()
    {
        // A non-empty list is what lets the landmark open a city; one test empties it to get a
        // random level instead.
        _city.levels = [_city.LandMarkLevel!];
        var config = new GameConfig();
        config.Model.NumberOfLevelsInCity = 5;
        var player = new PlayerData();
        player.Model.MarketData.SelectedCity = new UnlockableCityModel { city = "Rome" };
        _manager = _world.Engine.Create("Level Manager").AddComponent<LevelManager>(m =>
        {
            m._config = config;
            m.playerData = player;
            m.levelAssets = AuthoredResources.Open(AuthoredResources.Root);
            m.allLevels = m.levelAssets.LoadAllLevels("Catalogue/AllLevels");
            // The loader ignores the path and returns the shared _city, so a change a test makes
            // to _city reaches the manager.
            m.allCities = new AllCities { CityNames = ["Rome"] }.Bind(config, player, _ => _city, _world.Engine.Console);
        });
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The order goes into the config before Init, which works from it. Lines are cleared after
    /// Init, so the returned kind lines come from SyncProgress alone.
    /// </summary>
    private (string? name, string[] kindLines) Pick(int progress, string cityType = "a")
    {
        var config = _manager._config!.Model;
        config.newCityOrder = [new CityOrderModel { cityNo = 0, cityType = cityType }];
        _manager.allCities!.Init();
        _manager.playerData!.Model.LevelsPassed = progress;
        _world.Lines.Clear();
        _manager.SyncProgress();
        Assert.Same(_city, _manager.CurrentCity);
        return (_manager._currentLevel?.name, [.. _world.Messages.Where(m => m.StartsWith("LevelTYPE", StringComparison.Ordinal))]);
    }

    /// <summary>
    /// With five levels a city, progress 4 and 9 close a city and 5 and 10 open one. Those use no
    /// generic level, so progress 6 plays generic 6 - 2 = 4 and progress 11 plays 11 - 4 = 7.
    /// </summary>
    [Theory]
    [InlineData(0, "Levels/Level0")]
    [InlineData(1, "Levels/Level1")]
    [InlineData(3, "Levels/Level3")]
    [InlineData(4, "easy character")]
    [InlineData(5, "landmark")]
    [InlineData(6, "Levels/Level4")]
    [InlineData(8, "Levels/Level6")]
    [InlineData(9, "easy character")]
    [InlineData(10, "landmark")]
    [InlineData(11, "Levels/Level7")]
    public void ProgressWalksGenericLevelsWithALandmarkFirstAndACharacterLast(int progress, string expected)
    {
        Assert.Equal(expected, Pick(progress).name);
    }

    /// <summary>
    /// Progress 9 is the last level of the second city. Type "c" is recognised but yields no level,
    /// so its own line comes before the random one; "zz" is not recognised and logs just the random
    /// line.
    /// </summary>
    [Theory]
    [InlineData("a", "easy character", "LevelTYPE a")]
    [InlineData("b", "hard character", "LevelTYPE b")]
    [InlineData("c", null, "LevelTYPE c,LevelTYPE Random")]
    [InlineData("zz", null, "LevelTYPE Random")]
    public void TheLastLevelOfACityFollowsItsType(string type, string? expected, string lines)
    {
        var (name, kinds) = Pick(9, type);

        Assert.Equal(lines, string.Join(",", kinds));
        if (expected is not null)
        {
            Assert.Equal(expected, name);
        }
        else
        {
            // A random generic level: never the first two of the catalogue.
            Assert.StartsWith("Levels/Level", name);
            Assert.DoesNotContain(name, new[] { "Levels/Level0", "Levels/Level1" });
        }
    }

    [Fact]
    public void TypeDPlaysAnEasyLevelOfTheCatalogue()
    {
        var (name, kinds) = Pick(4, "d");

        Assert.Equal(["LevelTYPE d"], kinds);
        Assert.Contains(name, _manager.allLevels!.easyLevels.Select(i => "Levels/Level" + i));
        Assert.Equal(name, "Levels/Level" + _manager.currentLevelIndex);
    }

    [Fact]
    public void ACharacterLevelKeepsTheIndexOfTheLastCatalogueLevel()
    {
        // Progress 3 plays catalogue level 3; the character level at progress 4 comes from the
        // city, so the index must stay at 3.
        Pick(3);
        Assert.Equal(3, _manager.currentLevelIndex);
        Pick(4);
        Assert.Equal(3, _manager.currentLevelIndex);
    }

    [Fact]
    public void ACityWithoutLevelsPlaysARandomLevelInPlaceOfItsLandmark()
    {
        _city.levels = [];

        var (name, kinds) = Pick(5);

        Assert.Empty(kinds);
        Assert.StartsWith("Levels/Level", name);
    }

    /// <summary>
    /// Progress 71 has passed 14 character levels (4 to 69) and 14 landmarks (5 to 70), which
    /// leaves generic index 71 - 28 = 43, and 43 mod 41 is 2.
    /// </summary>
    [Fact]
    public void AnEmptyLevelOrderPlaysTheLevelsByTheProgressAndSaysSoEachTime()
    {
        _manager._config!.Model.levelOrder = [];
        _manager._config.Model.RandomAfterFinished = false;

        Assert.Equal("Levels/Level2", Pick(2).name);
        Assert.Single(_world.Messages, m => m == "WTF sdfdsf");
        // The 44th generic level, past all 41: the progress wraps round the levels.
        Assert.Equal("Levels/Level2", Pick(71).name);
        // Pick clears the lines on each call, so this message belongs to the second pick.
        Assert.Single(_world.Messages, m => m == "WTF sdfdsf");
        Assert.DoesNotContain(_world.Lines, l => l.Type == DipDye.Platform.LogType.Error);
    }
}
