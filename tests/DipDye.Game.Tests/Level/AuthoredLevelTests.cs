using DipDye.Game;
using DipDye.Platform;

namespace DipDye.Game.Tests;

public sealed class AuthoredLevelTests
{
    private const float PassShare = 100f - 99.99f;

    private static readonly LevelAssets Assets = AuthoredResources.Open(AuthoredResources.Root);

    public static TheoryData<string> Levels => [.. AuthoredResources.LevelPaths()];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Loads_with_every_solution_move_naming_a_stencil_or_bucket_of_the_level(string path)
    {
        var level = Assets.LoadLevel(path);
        Assert.NotNull(level);
        Assert.NotNull(level.TargetTexture);
        Assert.NotNull(level.targetEgg);
        Assert.NotEmpty(level.Solution);
        Assert.All(level.Stencils, s => Assert.NotNull(s.CoveragePicture));
        Assert.All(level.Stencils, s => Assert.NotNull(s.ButtonSprite));
        foreach (var move in level.Solution)
        {
            int count = move.moveType == MoveType.Stencil ? level.Stencils.Count : level.buckets.Count;
            Assert.InRange(move.moveNumber, 0, count - 1);
        }
        // The game's own check agrees: no authored level is skipped.
        Assert.Null(LevelCheck.FaultOf(level));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Solution_paints_the_goal_exactly_and_nothing_earlier_passes(string path)
    {
        var level = Assets.LoadLevel(path)!;
        var goal = level.TargetTexture!;
        var surface = new PaintSurface(goal.width);
        var calculation = new Texture2D(goal.width, goal.height);
        int lastPaint = level.Solution.FindLastIndex(m => m.moveType == MoveType.Paint);
        var early = new List<(int Move, float Share)>();
        SolutionPlayer.Play(level, surface, [], null);
        early.Add((-1, PaintComparison.Compare(surface.texture, goal, calculation).ratio));
        int stencilsLeft = -1;
        SolutionPlayer.Play(level, surface, level.Solution, (i, onEgg) =>
        {
            stencilsLeft = onEgg.Count;
            if (i < lastPaint)
            {
                early.Add((i, PaintComparison.Compare(surface.texture, goal, calculation).ratio));
            }
        });

        Assert.Equal(0, stencilsLeft);
        Assert.True(goal.pixels.SequenceEqual(surface.texture.pixels), "painted egg differs from TargetTexture");
        Assert.All(early, e => Assert.True(e.Share > PassShare, $"state after move {e.Move} already passes ({e.Share})"));
    }

    [Fact]
    public void Catalogues_name_every_level_and_city()
    {
        var all = Assets.LoadAllLevels("Catalogue/AllLevels")!;
        Assert.Equal(41, all.levelsCount);
        Assert.True(all.easyLevels.Distinct().Count() >= 3);
        var levels = Enumerable.Range(0, all.levelsCount).Select(i => Assets.LoadLevel(all.PathOf(i))).ToList();
        Assert.All(levels, Assert.NotNull);
        Assert.True(levels[0]!.isTutorial && levels[1]!.isTutorial && !levels[2]!.isTutorial);

        var cities = Assets.LoadAllCities("Catalogue/AllCities")!;
        Assert.True(cities.CityNames.Length >= 12);
        foreach (var name in cities.CityNames)
        {
            var city = Assets.LoadCity(cities.Path + name);
            Assert.NotNull(city);
            Assert.NotNull(city.LandMarkLevel);
            Assert.Equal(LevelType.HardCharacterLevel, city.HardCharacterLevel!.levelType);
            Assert.NotNull(city.Flag);
            Assert.NotNull(city.View);
            Assert.NotEmpty(city.TableCloths);
            Assert.True(File.Exists(Path.Combine(AuthoredResources.Root, "MarketUI/UnlockableCitySprites/" + name + "2.png")));
            Assert.True(File.Exists(Path.Combine(AuthoredResources.Root, "1024Textures/LandMarkTexture/level_" + city.CityName + "LandMark.png")));
        }
    }
}
