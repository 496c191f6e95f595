/*
 * Checks the authored levels and catalogues as they lie in the resource directory. Each level is
 * first loaded and its solution checked against its own pieces, then played in a PlayWorld by
 * tapping those pieces in solution order, with the egg compared to the goal along the way. The
 * catalogue test then follows the names and paths that lead to levels, cities and their pictures.
 */
using DipDye.Game;
using DipDye.Game.Tests.Play;
using DipDye.Platform;

namespace DipDye.Game.Tests;

public sealed class AuthoredLevelTests
{
    /// <summary>
    /// About 0.01, the largest comparison ratio that still passes. A smaller ratio is a closer
    /// match, so a share above this means the egg is not done.
    /// </summary>
    private const float PassShare = 100f - 99.99f;

    /// <summary>
    /// Opened once and shared by the cases.
    /// </summary>
    private static readonly LevelAssets Assets = AuthoredResources.Open(AuthoredResources.Root);

    public static TheoryData<string> Levels => [.. AuthoredResources.LevelPaths()];

    [Theory]
    [MemberData(nameof(Levels))]
    public void LoadsWithEverySolutionMoveNamingAStencilOrBucketOfTheLevel(string path)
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
            // The move number indexes one of two lists depending on the move type. With three
            // buckets a paint move may name 0 to 2, and with none no number fits.
            int count = move.moveType == MoveType.Stencil ? level.Stencils.Count : level.buckets.Count;
            Assert.InRange(move.moveNumber, 0, count - 1);
        }
        // The game's own check agrees: no authored level is skipped.
        Assert.Null(LevelCheck.FaultOf(level));
    }

    // Every level, generic and city, played as a player plays it: a tap on the piece of each solution move,
    // through the input manager and the real level controller, buckets dipping and stencils moving.
    [Theory]
    [MemberData(nameof(Levels))]
    public void ItsSolutionTappedThroughTheLevelControllerPassesAndNoEarlierStateDoes(string path)
    {
        var level = Assets.LoadLevel(path)!;
        using var w = new PlayWorld();
        // The game's own view of the table, so five buckets and a full rack are all in the window.
        w.Camera.transform.localPosition = new System.Numerics.Vector3(0, 6.4f, -10.6f);
        w.Camera.transform.LookAt(new System.Numerics.Vector3(0, 2.1f, 1.2f));
        w.Camera.fieldOfView = 58;
        int passed = 0;
        GameEventManager.OnLevelPassed += _ => passed++;
        var lc = w.Start(level);
        var goal = level.TargetTexture!;
        // Working space for the comparison, sized like the goal and reused by each call.
        var calculation = new Texture2D(goal.width, goal.height);
        // It is -1 for a solution without paint, and then no share is checked inside the loop.
        int lastPaint = level.Solution.FindLastIndex(m => m.moveType == MoveType.Paint);
        // A level whose goal is the bare egg would be won without a move.
        Assert.True(Share(lc) > PassShare, "the bare egg already passes");

        for (int i = 0; i < level.Solution.Count; i++)
        {
            var move = level.Solution[i];
            w.Tap(PieceOf(lc, move));
            // The move has to finish before the next tap, and before the egg and the move list are
            // read.
            w.Settle();
            // A tap that missed its piece or was refused leaves the count at i, which names the
            // failing move here and not as a wrong egg at the end.
            Assert.True(lc.movesMade.Count == i + 1, $"the tap for move {i} ({move}) was not taken");
            Assert.Equal(move, lc.movesMade[i]);
            if (i < level.Solution.Count - 1)
            {
                Assert.False(lc.isLevelComplete, $"passed after move {i} of {level.Solution.Count}");
            }
            // From the last dip on, the paint may already match while stencils are still to come
            // off, so the share is not held to this there. The completion check above still covers
            // those moves.
            if (i < lastPaint)
            {
                Assert.True(Share(lc) > PassShare, $"the egg after move {i} already passes");
            }
        }
        w.Frames(3);

        Assert.Empty(lc.eggController!.appliedStencils);
        Assert.True(lc.isLevelComplete, string.Join(" | ", w.Messages.Where(m => m.StartsWith("RCount", StringComparison.Ordinal) || m == "NOT COMPLETE")));
        // Exactly one event: a completion noticed again in the extra frames would make it two.
        Assert.Equal(1, passed);
        Assert.Contains("RCount0", w.Messages);

        // Reads the egg's current texture at each call, so the result follows the moves made so
        // far.
        float Share(LevelController live) => PaintComparison.Compare(live.eggController!.PaintableTexture!.current, goal, calculation).ratio;
    }

    /// <summary>Where a player taps for a move: a little above the bucket's rim, or the stencil's place on the rack.</summary>
    private static System.Numerics.Vector3 PieceOf(LevelController lc, Move move) => move.moveType == MoveType.Paint
        ? lc.paintBuckets[move.moveNumber].transform.position + new System.Numerics.Vector3(0, 0.6f, 0)
        : lc.stencilManager!.stencils[move.moveNumber].transform.position;

    [Fact]
    public void CataloguesNameEveryLevelAndCity()
    {
        var all = Assets.LoadAllLevels("Catalogue/AllLevels")!;
        Assert.Equal(41, all.levelsCount);
        // Different values are counted, since repeated entries would give the easy pick nothing
        // else to move to.
        Assert.True(all.easyLevels.Distinct().Count() >= 3);
        var levels = Enumerable.Range(0, all.levelsCount).Select(i => Assets.LoadLevel(all.PathOf(i))).ToList();
        Assert.All(levels, Assert.NotNull);
        // The tutorials are the first two levels; the third must be an ordinary one.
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
            // This picture is found by the catalogue name, the landmark picture below by the
            // city's own CityName. Both paths are put together from strings, so a misspelt file
            // would show up here.
            Assert.True(File.Exists(Path.Combine(AuthoredResources.Root, "MarketUI/UnlockableCitySprites/" + name + "2.png")));
            Assert.True(File.Exists(Path.Combine(AuthoredResources.Root, "1024Textures/LandMarkTexture/level_" + city.CityName + "LandMark.png")));
        }
    }
}
