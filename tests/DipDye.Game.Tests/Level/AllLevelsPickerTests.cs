/*
 * Pins which level AllLevels picks for a given progress, at random, or from the easy list.
 * FakePickHost stands between the picker and chance: it supplies the level order and the scripted
 * draws, and records the ranges asked for, the path loaded and the lines logged. Each test sets up
 * a host, calls one picker method and reads the outcome from the host, mostly from
 * currentLevelIndex.
 */
using DipDye.Game;

namespace DipDye.Game.Tests;

public sealed class AllLevelsPickerTests
{
    /// <summary>
    /// The identity order: entry n is level n, so a drawn position and the level it gives are the
    /// same number.
    /// </summary>
    private static readonly int[] DefaultOrder = [.. Enumerable.Range(0, 42)];

    /// <summary>
    /// Progress 0 to 40 follows the order. At 41 the pick is drawn, and draws of 1 and 0 come out
    /// as levels 4 and 9. The rows for 42 and 43 script no draws.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, new int[0], "Levels/Level0")]
    [InlineData(40, false, false, new int[0], "Levels/Level40")]
    [InlineData(41, false, true, new[] { 5 }, "Levels/Level5")]
    [InlineData(41, false, true, new[] { 1 }, "Levels/Level4")]
    [InlineData(41, false, true, new[] { 0 }, "Levels/Level9")]
    [InlineData(42, true, false, new int[0], "Levels/Level12")]
    [InlineData(43, true, false, new int[0], "Levels/Level7")]
    public void GetLevelFollowsTheOrderThenTheAfterFinishedRules(int progress, bool finished, bool random, int[] draws, string expected)
    {
        var all = new AllLevels { finishedAllLevels = finished };
        var host = new FakePickHost(DefaultOrder, random, draws);
        all.GetLevel(host, progress);
        Assert.Equal(expected, host.Loaded);
        Assert.Equal(expected, all.PathOf(host.currentLevelIndex));
        // The flag is raised at progress 41 even though it started false, and stays raised in the
        // later rows.
        Assert.Equal(progress >= 41, all.finishedAllLevels);
        Assert.Contains("Loaded level from resources" + host.currentLevelIndex, host.Lines);
    }

    /// <summary>
    /// An empty order falls back to the remainder by the level count: 45 mod 41 is 4.
    /// </summary>
    [Fact]
    public void GetLevelWithoutAnOrderPlaysProgressModCount()
    {
        var host = new FakePickHost([]);
        new AllLevels().GetLevel(host, 45);
        Assert.Equal("Levels/Level4", host.Loaded);
        Assert.Contains("WTF sdfdsf", host.Lines);
    }

    [Theory]
    [InlineData(-1, 20, 20)]
    [InlineData(-1, 0, 16)]
    [InlineData(16, 1, 7)]
    [InlineData(20, 20, 7)]
    public void GetRandomLevelSkipsTheTutorialsAndTheLevelJustPlayed(int current, int draw, int expected)
    {
        // The draw lands on entry 3 of an order whose entry 3 is the level drawn.
        var order = (int[])DefaultOrder.Clone();
        // Written into a clone, because DefaultOrder is shared by the other cases. Position 3 is
        // where the scripted draw lands, so this sets the level drawn.
        order[3] = draw;
        var host = new FakePickHost(order, draws: [3]) { currentLevelIndex = current };
        new AllLevels().GetRandomLevel(host);
        Assert.Equal(expected, host.currentLevelIndex);
        // The draw starts at position 3 and is bounded by the order's length. Single also shows
        // that a refused level is replaced without drawing again: 0 becomes 16, and 20 drawn while
        // 20 was just played becomes 7.
        Assert.Equal((3, 42), host.Ranges.Single());
    }

    /// <summary>
    /// An order of three or fewer has no position from 3 on, so the whole order is drawn from:
    /// position 1 of {2, 5, 9} is 5. Level 0 is still replaced by 16, and with no order the draw is
    /// the level itself.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 5, 9 }, 1, "Level order too short for a random level, drawing from all of it", 5)]
    [InlineData(new[] { 0 }, 0, "Level order too short for a random level, drawing from all of it", 16)]
    [InlineData(new int[0], 30, "No level order for a random level, drawing from all levels", 30)]
    public void GetRandomLevelOnAShortOrderDrawsFromWhatThereIs(int[] order, int draw, string line, int expected)
    {
        var host = new FakePickHost(order, draws: [draw]);
        new AllLevels().GetRandomLevel(host);
        Assert.Equal(expected, host.currentLevelIndex);
        Assert.Contains(line, host.Lines);
    }

    [Fact]
    public void GetEasyLevelDrawsAgainUntilItLeavesTheCurrentLevel()
    {
        var all = new AllLevels { easyLevels = [4, 6, 9] };
        // Draws are positions in easyLevels: 1 gives level 6, the current one, twice over, then 2
        // gives 9. "iterate" is logged for each draw, the accepted one included.
        var host = new FakePickHost(DefaultOrder, draws: [1, 1, 2]) { currentLevelIndex = 6 };
        all.GetEasyLevel(host);
        Assert.Equal(9, host.currentLevelIndex);
        Assert.Equal(3, host.Lines.Count(l => l == "iterate"));
        Assert.Contains("get easy level rndm2level9", host.Lines);
    }

    /// <summary>
    /// Drawing again could not end when each entry is the current level, as in {6, 6}. The absent
    /// "iterate" shows that the draw loop was not entered.
    /// </summary>
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 6, 6 })]
    public void GetEasyLevelWithNoOtherEasyLevelPlaysARandomOne(int[] easy)
    {
        var all = new AllLevels { easyLevels = easy };
        var host = new FakePickHost(DefaultOrder, draws: [10]) { currentLevelIndex = 6 };
        all.GetEasyLevel(host);
        Assert.Equal(10, host.currentLevelIndex);
        Assert.Contains("No easy level other than 6, playing a random level", host.Lines);
        Assert.DoesNotContain("iterate", host.Lines);
    }
}
