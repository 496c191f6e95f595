using System.Globalization;
using System.Text.RegularExpressions;

namespace DipDye.EndToEnd;

/// <summary>A 40-level headless demo with its memory lines, played once for the tests below.</summary>
public sealed class FortyLevelsPlayed
{
    public const int Levels = 40;

    public FortyLevelsPlayed()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dipdye-e2e-memory-" + Guid.NewGuid().ToString("N")[..8]);
        Run = AppProcess.RunWithoutDisplay("--headless", "--demo", "--quit-after-levels", Levels.ToString(CultureInfo.InvariantCulture),
            "--seed", "7", "--memory-log", "--data-dir", dir);
        foreach (Match m in Regex.Matches(Run.log,
            @"memory: level (\d+), small objects (\d+) KB, large objects (\d+) KB, collector holds (\d+) KB, peak resident (\d+) KB"))
        {
            int level = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            ByLevel[level] = (Kb(m, 2), Kb(m, 3), Kb(m, 5));
        }
    }

    internal AppProcess.Result Run { get; }

    /// <summary>Kilobytes after each level: small and large objects kept between levels, and the peak resident set so far.</summary>
    internal Dictionary<int, (long Small, long Large, long Peak)> ByLevel { get; } = [];

    private static long Kb(Match m, int group) => long.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
}

/// <summary>What a long run keeps does not grow with the levels it has played.</summary>
public sealed class MemoryTests(FortyLevelsPlayed played) : IClassFixture<FortyLevelsPlayed>
{
    private (long Small, long Large, long Peak) At(int level)
    {
        Assert.True(played.Run.exitCode == 0, played.Run.stdout + played.Run.stderr);
        Assert.True(played.ByLevel.TryGetValue(level, out var sizes), "no memory line for level " + level + " in:\n" + played.Run.log);
        return sizes;
    }

    [Fact]
    public void TheSmallObjectsKeptBetweenLevelsHardlyGrowOnceTheFirstCitiesArePlayed()
    {
        // Every picture met stays loaded for its identity; it used to keep its compressed file too (3.7 MB more from level 20 to 40).
        long grown = At(FortyLevelsPlayed.Levels).Small - At(20).Small;
        Assert.True(grown < 2048, $"the small objects kept between levels grew by {grown} KB from level 20 to level {FortyLevelsPlayed.Levels}");
    }

    [Fact]
    public void TheLargeObjectsKeptBetweenLevelsStayNearOneLevelsPictures()
    {
        // Between two levels the heap holds the pool's arrays of the last level and the run's own pictures. At a city's
        // end it held the pictures of every level since the last catalogue pick as well: 33 MB more than at level 4.
        var most = Enumerable.Range(5, FortyLevelsPlayed.Levels - 4).Select(level => (level, At(level).Large)).MaxBy(l => l.Large);
        long grown = most.Large - At(4).Large;
        Assert.True(grown < 20 * 1024, $"the large objects kept between levels were {grown} KB more at level {most.level} than at level 4");
    }

    [Fact]
    public void TheLargeObjectsKeptBetweenLevelsDoNotGrowWithTheStencilsALevelHas()
    {
        // The first four levels have one or two stencils, later ones up to five. Each kept its 2 MB picture's texels
        // (handed to the pool, which kept them through the next level) and a 1 MB mask: 9 MB more by level 39.
        var most = Enumerable.Range(5, FortyLevelsPlayed.Levels - 4).Select(level => (level, At(level).Large)).MaxBy(l => l.Large);
        long grown = most.Large - At(4).Large;
        Assert.True(grown < 2 * 1024, $"the large objects kept between levels were {grown} KB more at level {most.level} than at level 4");
    }

    [Fact]
    public void ACitysOwnLevelsLetGoOfTheLevelsBeforeThem()
    {
        // The first city ends with its own levels (landmark, character) before level 8: picking them let go of nothing, and
        // the pictures of the levels before stayed decoded beside theirs (30 MB more).
        long grown = At(8).Peak - At(4).Peak;
        Assert.True(grown < 16 * 1024, $"the peak resident set grew by {grown} KB from level 4 to level 8");
    }
}
