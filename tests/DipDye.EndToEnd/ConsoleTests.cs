using System.Text.RegularExpressions;

namespace DipDye.EndToEnd;

/// <summary>The terminal is for a person and the log file for the developer and the tests.</summary>
[Collection(WindowedPlayCollection.Name)]
public class ConsoleTests
{
    private static string NewDataDir() => Path.Combine(Path.GetTempPath(), "dipdye-console-" + Guid.NewGuid().ToString("N")[..8]);

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    // Every line a person may see on a plain demo: the start, the offline fallback, the summary, the host's timing.
    private static readonly Regex[] ForAPerson =
    [
        new(@"^Dip & Dye \d+\.\d+\.\d+ \(SDK 2\.1\.2\) with /\S+ \(log: /\S+/logs/dipdye\.log\)$"),
        new(@"^offline: using built-in settings$"),
        new(@"^This run: 6 levels passed\. Progress: 6 levels and 1 city in all, \d+ coins, playing [\w ]+\.$"),
        new(@"^headless: \d+ frames, .* real time\)$"),
    ];

    [Fact]
    public void ASixLevelDemoShowsAShortConsoleAndLogsEverythingToTheFile()
    {
        var dir = NewDataDir();
        var run = AppProcess.RunWithoutDisplay("--headless", "--demo", "--quit-after-levels", "6", "--data-dir", dir);
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);

        var console = Lines(run.stdout).Concat(Lines(run.stderr)).ToList();
        Assert.True(console.Count < 30, $"{console.Count} console lines:\n{string.Join('\n', console)}");
        Assert.All(console, line => Assert.True(ForAPerson.Any(r => r.IsMatch(line)), "not for a person: " + line));
        Assert.All(ForAPerson, r => Assert.Single(console, r.IsMatch));

        // The developer's lines, the fallback's among them, are all in the log file.
        var log = Lines(run.log);
        foreach (var line in new[] { "Remote config fetch failed: no remote configuration source", "Completed", "Error", "sceneloader finished", "gameigniter started", "marketsetup" })
        {
            Assert.Contains(line, log);
        }
        Assert.Contains(log, l => l.StartsWith("demo: tapping", StringComparison.Ordinal));
        Assert.Contains(console[0], log);
    }

    [Fact]
    public void ADemoInAWindowShowsOnlyThePersonsLinesToo()
    {
        var dir = NewDataDir();
        var run = AppProcess.RunWindowed("--demo", "--quit-after-levels", "6", "--data-dir", dir, "--time-scale", AppProcess.WindowTimeScale);
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);

        // The demo rates the game with five stars, which opens the store page: the browser's own chatter stays off the console.
        Assert.Contains("OpenURL", run.log);
        Regex[] allowed =
        [
            .. ForAPerson.Where(r => !r.ToString().StartsWith("^headless", StringComparison.Ordinal)),
            new(@"^window: \d+ frames, .* real time\)$"),
            // A machine without speakers (a virtual display) plays on silently and says so once.
            new(@"^sound: no audio device, playing silently$"),
            // A machine with no browser to open says so.
            new(@"^error: OpenURL could not start the browser"),
        ];
        var console = Lines(run.stdout).Concat(Lines(run.stderr)).ToList();
        Assert.All(console, line => Assert.True(allowed.Any(r => r.IsMatch(line)), "not for a person: " + line));
    }

    // A city whose catalogue name is not the one a player reads ("NewYork" for New York).
    [Fact]
    public void TheSummaryNamesTheCityAsThePlayerReadsIt()
    {
        var dir = NewDataDir();
        Directory.CreateDirectory(dir);
        var config = Path.Combine(dir, "remote.json");
        File.WriteAllText(config, """{"new_city_order": "[{\"cityNo\":4,\"cityType\":\"a\"},{\"cityNo\":1,\"cityType\":\"a\"}]"}""");
        var run = AppProcess.RunWithoutDisplay("--headless", "--demo", "--quit-after-levels", "1", "--data-dir", dir, "--remote-config", config);
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        Assert.Contains(Lines(run.stdout), l => l.StartsWith("This run: 1 level passed.", StringComparison.Ordinal) && l.EndsWith(", playing New York.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("info")]
    [InlineData("debug")]
    public void InfoAndDebugMirrorTheWholeLog(string level)
    {
        var dir = NewDataDir();
        var run = AppProcess.RunWithoutDisplay("--headless", "--demo", "--quit-after-levels", "1", "--data-dir", dir, "--log-level", level);
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);

        var log = Lines(run.log);
        Assert.Contains(log, l => l.StartsWith("demo: tapping", StringComparison.Ordinal));
        Assert.Equal(log, Lines(run.stdout).Where(l => !l.StartsWith("headless:", StringComparison.Ordinal)));
        Assert.Equal(level == "debug", log.Any(l => l.StartsWith("[INFO]Kivo/", StringComparison.Ordinal)));
    }

    [Fact]
    public void ALogThatCannotBeWrittenIsSaidOnceAndTheGamePlaysOn()
    {
        var dir = NewDataDir();
        Directory.CreateDirectory(Path.Combine(dir, "logs"));
        // Every write to /dev/full fails as on a full disk.
        File.CreateSymbolicLink(GameLog.FileIn(dir), "/dev/full");

        var run = AppProcess.RunWithoutDisplay("--headless", "--demo", "--quit-after-levels", "1", "--data-dir", dir);

        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        var said = Assert.Single(Lines(run.stderr));
        Assert.StartsWith("warning: cannot write the log " + GameLog.FileIn(dir), said);
        Assert.Contains("No space left on device", said);
        Assert.Contains("This run: 1 level passed.", run.stdout);
    }
}
