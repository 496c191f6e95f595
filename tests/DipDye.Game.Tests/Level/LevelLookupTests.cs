/*
 * Checks how a level finds the position of a stencil or a bucket colour, and that a failed search
 * gives -1 and logs an error. NewLevel builds a fresh level for each case, with its console lines
 * captured in a list.
 */
using DipDye.Game;
using DipDye.Platform;

namespace DipDye.Game.Tests;

public sealed class LevelLookupTests
{
    private static (Level Level, List<LogLine> Lines) NewLevel()
    {
        var engine = new Engine();
        var lines = new List<LogLine>();
        engine.Console.LineWritten += lines.Add;
        // Red stands at 0 and 2 to show that the first match wins. The two stencils are built
        // alike, so a comparison by content could answer 0 for the second one.
        var level = new Level { console = engine.Console, buckets = [BucketColor.Red, BucketColor.Blue, BucketColor.Red], Stencils = [new Stencil(), new Stencil()] };
        return (level, lines);
    }

    [Fact]
    public void StencilsAreFoundByIdentityAndAStrangerLogsAndGivesMinusOne()
    {
        var (level, lines) = NewLevel();
        Assert.Equal(1, level.GetStencilOrder(level.Stencils[1]));
        Assert.Empty(lines);
        Assert.Equal(-1, level.GetStencilOrder(new Stencil()));
        Assert.Equal(new LogLine(LogType.Error, "Stencil Not found FATAL ERROR", 0), Assert.Single(lines));
    }

    [Theory]
    [InlineData(BucketColor.Red, 0)]
    [InlineData(BucketColor.Blue, 1)]
    [InlineData(BucketColor.Green, -1)]
    public void BucketOrderIsTheFirstMatchOrMinusOneWithTheError(BucketColor color, int expected)
    {
        var (level, lines) = NewLevel();
        Assert.Equal(expected, level.GetBucketOrder(color));
        // A successful search must log nothing at all.
        Assert.Equal(expected < 0 ? ["bucket Not found FATAL ERROR"] : Array.Empty<string>(), lines.Select(l => l.Message));
    }
}
