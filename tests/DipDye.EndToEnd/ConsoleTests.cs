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
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void ADemoInAWindowShowsOnlyThePersonsLinesToo()
    {
        var dir = NewDataDir();
        // A desktop opener that only notes what it was asked to open: the demo must never ask it.
        var bin = Path.Combine(dir, "bin");
        Directory.CreateDirectory(bin);
        var opened = Path.Combine(dir, "opened.txt");
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\necho \"$@\" >> '{opened}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The desktop's opener, as a player's game has it: only the demo keeps it from being called.
        var desktop = new Dictionary<string, string> { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH"), [AppProcess.NoBrowser] = "" };
        var run = AppProcess.RunWindowed(desktop, "--demo", "--quit-after-levels", "6", "--data-dir", dir, "--time-scale", AppProcess.WindowTimeScale);
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);

        // The demo rates the game with five stars, which asks for the store page: it is said in the log, not opened.
        Assert.Contains(Lines(run.log), l => l.StartsWith("demo: would open URL https://", StringComparison.Ordinal) && l.Contains("/store/apps/details", StringComparison.Ordinal));
        Assert.False(File.Exists(opened), "the demo opened a browser: " + (File.Exists(opened) ? File.ReadAllText(opened) : ""));
        Regex[] allowed =
        [
            .. ForAPerson.Where(r => !r.ToString().StartsWith("^headless", StringComparison.Ordinal)),
            new(@"^window: \d+ frames, .* real time\)$"),
            // A machine without speakers (a virtual display) plays on silently and says so once.
            new(@"^sound: no audio device, playing silently$"),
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
