using System.Text.RegularExpressions;

namespace DipDye.EndToEnd;

/// <summary>
/// The data folder on a real small disk that the test fills, frees and grows while the game plays: a store that
/// cannot be written is still played from, changes wait and are saved once there is room, and the run's summary
/// says what is stored.
/// </summary>
public class FullDiskTests
{
    private const long Roomy = 16L << 20;

    // A demo that plays on until it is told to stop (game seconds: headless play is far faster than real time).
    private static readonly string[] EndlessDemo = ["--demo", "--quit-after-seconds", "1000000000"];

    private static int StoredLevels(string dataDir)
    {
        var run = AppProcess.RunWithoutDisplay("--headless", "--quit-after-seconds", "2", "--data-dir", dataDir);
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        return LevelsIn(run.stdout);
    }

    private static int LevelsIn(string summary)
    {
        var m = Regex.Match(summary, @"Progress: (\d+) levels? and");
        Assert.True(m.Success, "no progress in:\n" + summary);
        return int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static int Said(List<string> lines, string words) => lines.Count(l => l.Contains(words, StringComparison.Ordinal));

    private static string Summary(List<string> lines) => lines.Last(l => l.StartsWith("This run: ", StringComparison.Ordinal));

    [Theory]
    [InlineData(0)]
    [InlineData(8 << 10)]
    [InlineData(24 << 10)]
    public void AFullDiskAtStartPlaysOnFromTheSavedProgressAndSavesOnceThereIsRoom(long free)
    {
        using var disk = SmallDisk.Mount(Roomy);
        var dir = Path.Combine(disk.Root, "data");
        var first = AppProcess.RunWithoutDisplay("--headless", "--demo", "--quit-after-levels", "12", "--data-dir", dir);
        Assert.True(first.exitCode == 0, first.stdout + first.stderr);
        Assert.Equal(12, LevelsIn(first.stdout));
        disk.Fill(free);

        using var game = new ConsoleGame(dir, EndlessDemo);
        game.WaitFor(_ => game.LevelsPassed >= 2, "two passed levels on the full disk");
        var full = game.Lines;
        // Once, plainly, and never a new player: the progress goes on from level 13.
        Assert.Equal(1, Said(full, "space is freed"));
        Assert.Equal(0, Said(full, "kept for this run only"));
        Assert.Equal(0, Said(full, "created a new store key"));

        disk.Free();
        game.WaitFor(l => Said(l, "progress is saved again") == 1, "saving again once there is room");
        int atRoom = game.LevelsPassed;
        game.WaitFor(_ => game.LevelsPassed >= atRoom + 1, "a level passed after the room came back");
        var (exit, lines, stderr) = game.Quit();

        Assert.True(exit == 0, $"exit {exit}\n{stderr}");
        var summary = Summary(lines);
        Assert.DoesNotContain("Stored is only", summary);
        int played = game.LevelsPassed;
        Assert.Equal(12 + played, LevelsIn(summary));
        Assert.Equal(12 + played, StoredLevels(dir));
    }

    [Fact]
    public void ADiskThatFillsDuringTheRunGivesASummaryOfWhatIsStored()
    {
        using var disk = SmallDisk.Mount(Roomy);
        var dir = Path.Combine(disk.Root, "data");
        using var game = new ConsoleGame(dir, EndlessDemo);
        game.WaitFor(_ => game.LevelsPassed >= 2, "two passed levels");
        disk.Fill();
        // The store's log may still have room of its own for a while: play until a save is refused.
        game.WaitFor(l => Said(l, "space is freed") >= 1, "a save the full disk refuses");
        int refusedAt = game.LevelsPassed;
        game.WaitFor(_ => game.LevelsPassed >= refusedAt + 2, "two levels passed on the full disk");
        var (exit, lines, stderr) = game.Quit();

        Assert.True(exit == 0, $"exit {exit}\n{stderr}");
        Assert.Equal(1, Said(lines, "space is freed"));
        var summary = Summary(lines);
        var stored = Regex.Match(summary, @"Stored is only: (\d+) levels? and");
        Assert.True(stored.Success, summary);
        int storedLevels = int.Parse(stored.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(storedLevels < LevelsIn(summary), summary);
        disk.Free();
        Assert.Equal(storedLevels, StoredLevels(dir));
    }

    [Fact]
    public void AFolderTooSmallForTheStoreSaysSoOnceAndSavesEverythingOnceItHasRoom()
    {
        using var disk = SmallDisk.Mount(64 << 10);
        var dir = Path.Combine(disk.Root, "data");
        using var game = new ConsoleGame(dir, EndlessDemo);
        game.WaitFor(_ => game.LevelsPassed >= 2, "two passed levels without a store");
        Assert.Equal(1, Said(game.Lines, "nothing will be saved until space is freed"));

        disk.Grow(Roomy);
        game.WaitFor(l => Said(l, "progress is saved again") == 1, "the store made once there is room");
        int atRoom = game.LevelsPassed;
        game.WaitFor(_ => game.LevelsPassed >= atRoom + 1, "a level passed after the room came");
        var (exit, lines, stderr) = game.Quit();

        Assert.True(exit == 0, $"exit {exit}\n{stderr}");
        Assert.Equal(1, Said(lines, "space is freed"));
        int played = game.LevelsPassed;
        Assert.Equal(played, LevelsIn(Summary(lines)));
        Assert.DoesNotContain("Stored is only", Summary(lines));
        // The levels played before there was room are stored too: the next start is not a new player.
        Assert.Equal(played, StoredLevels(dir));
    }
}
