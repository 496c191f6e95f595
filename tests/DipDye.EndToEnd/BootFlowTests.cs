/*
 * Runs the game headless as a whole application and judges each boot by its exit code and by the
 * order of lines in its log. Every test takes a new data directory, prepares what the boot should
 * find there (nothing, a remote configuration, or damaged progress) and passes it with --data-dir.
 * Only the first test starts the game twice on one directory, because there the second boot must
 * live on what the first one stored. Lines splits the log and InOrder checks the milestones, which
 * end in "sceneloader finished" and "gameigniter started" even when the input is bad.
 */
namespace DipDye.EndToEnd;

/// <summary>The boot as a player meets it: consent on the first start, the stored answer and configuration after.</summary>
public class BootFlowTests
{
    /// <summary>
    /// Only names a folder and does not create it, so a test that puts a file there first has to
    /// call Directory.CreateDirectory itself.
    /// </summary>
    private static string NewDataDir() => Path.Combine(Path.GetTempPath(), "dipdye-boot-" + Guid.NewGuid().ToString("N")[..8]);

    private static List<string> Lines(AppProcess.Result run) =>
        run.log.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToList();

    /// <summary>
    /// Other lines may stand between the expected ones. Each search begins after the previous
    /// match, so one log line cannot satisfy two expected texts.
    /// </summary>
    private static void InOrder(List<string> lines, params string[] expected)
    {
        int at = -1;
        foreach (var e in expected)
        {
            // FindIndex gives -1 when nothing matches, which is never greater than at, not even at
            // its starting value of -1. One comparison therefore covers both a missing line and
            // one that came too early.
            int next = lines.FindIndex(at + 1, l => l.Contains(e, StringComparison.Ordinal));
            Assert.True(next > at, $"'{e}' missing or out of order in:\n{string.Join('\n', lines)}");
            at = next;
        }
    }

    [Fact]
    public void AFreshStartWaitsForConsentThenAStoredAnswerAndConfigurationCarryOn()
    {
        var dir = NewDataDir();
        // Consent needs a tap, and --demo supplies it. The run ends by time, so the seconds must
        // be enough for the boot to reach "gameigniter started".
        var first = AppProcess.RunWithoutDisplay("--headless", "--demo", "--data-dir", dir, "--quit-after-seconds", "6");
        Assert.True(first.exitCode == 0, first.stdout + first.stderr);
        var lines = Lines(first);
        InOrder(lines, "answer received before: False", "boot scene ready", "demo: tapping accept",
            "sceneloader finished", "gameigniter started");
        Assert.DoesNotContain(lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));

        // Without the demo nobody could accept; a second start must not need anyone to.
        var second = AppProcess.RunWithoutDisplay("--headless", "--data-dir", dir, "--quit-after-seconds", "3");
        Assert.True(second.exitCode == 0, second.stdout + second.stderr);
        var again = Lines(second);
        InOrder(again, "answer received before: True", "sceneloader finished", "gameigniter started");
        Assert.DoesNotContain(again, l => l.Contains("demo: tapping accept", StringComparison.Ordinal));
        // The fetch failed (no source) and a configuration was stored: it is read, not rebuilt.
        Assert.DoesNotContain(again, l => l.StartsWith("ConfigToString()=", StringComparison.Ordinal));
    }

    [Fact]
    public void OddRemoteValuesAreReportedAndTheGameStillStarts()
    {
        var dir = NewDataDir();
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "remote.json");
        // The text as a whole is valid JSON, so the fetch itself logs "Success". The faults are
        // inside the values: a word where a number belongs and an array cut off in the middle.
        File.WriteAllText(file, """{ "ratioToPass": "ninety-nine", "level_order": "[0, 1,", "NumberOfLevelsInCity": 5 }""");
        var run = AppProcess.RunWithoutDisplay("--headless", "--demo", "--data-dir", dir, "--remote-config", file, "--quit-after-seconds", "6");
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        var lines = Lines(run);
        InOrder(lines, "Success", "ERROR - remote config data is corrupt", "analytics event: corrupt_remote_data",
            "sceneloader finished", "gameigniter started");
    }

    [Fact]
    public void ABrokenRemoteFileFallsBackToTheDefaults()
    {
        var dir = NewDataDir();
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "remote.json");
        File.WriteAllText(file, "this is not json");
        var run = AppProcess.RunWithoutDisplay("--headless", "--demo", "--data-dir", dir, "--remote-config", file, "--quit-after-seconds", "6");
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        var lines = Lines(run);
        // Here the fetch ends in "Error" and the configuration is built from defaults, which shows
        // as ConfigToString()= followed by the default of 5 levels in a city.
        InOrder(lines, "not valid JSON", "Error", "ConfigToString()=", "NumberOfLevelsInCity5", "sceneloader finished", "gameigniter started");
    }

    [Theory]
    [InlineData("folder", "is a folder, not a file")]
    [InlineData("missing", "does not exist")]
    [InlineData("/dev/zero", "is larger than 1 MiB")]
    [InlineData("huge", "is larger than 1 MiB")]
    public void ARemoteConfigurationThatIsNotASmallFileIsOneLineAndTheGameStarts(string what, string line)
    {
        var dir = NewDataDir();
        Directory.CreateDirectory(dir);
        // "/dev/zero" falls through to the last arm and is passed on as it stands. It never
        // reaches an end, so the game has to stop reading at its limit instead of waiting for the
        // end of the file.
        var path = what switch
        {
            "folder" => Directory.CreateDirectory(Path.Combine(dir, "remote")).FullName,
            "missing" => Path.Combine(dir, "none.json"),
            "huge" => Path.Combine(dir, "huge.json"),
            _ => what,
        };
        if (what == "huge")
        {
            // 2 << 20 is 2,097,152 spaces, twice the 1 MiB limit. The JSON around them is well
            // formed, so size is the only ground for refusing it.
            File.WriteAllText(path, "{\"level_order\": \"" + new string(' ', 2 << 20) + "\"}");
        }
        var run = AppProcess.RunWithoutDisplay("--headless", "--demo", "--data-dir", dir, "--remote-config", path, "--quit-after-seconds", "4");
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        var lines = Lines(run);
        // Single fails on a repeated message as well as on a missing one.
        Assert.Single(lines, l => l.Contains(line, StringComparison.Ordinal));
        InOrder(lines, line, "sceneloader finished", "gameigniter started");
    }

    [Fact]
    public void UnreadableProgressIsKeptAsideAndReportedAsItselfAndTheFetchedValuesStillApply()
    {
        var dir = NewDataDir();
        // The engine is created only for its console, which opening the preference database
        // requires.
        var console = new DipDye.Platform.Engine(new DipDye.Platform.EngineOptions { Headless = true, DataDirectory = dir }).Console;
        // The block flushes and disposes the database before the game starts on the same
        // directory.
        using (var db = DipDye.Platform.PreferenceDatabase.Open(dir, console))
        {
            // The JSON stops after a comma, so it cannot be parsed, though it still holds a
            // player's progress.
            db.ObscuredPrefs.SetString("PlayerData", "{\"LevelsPassed\":12,");
            db.Flush();
        }
        var remote = Path.Combine(dir, "remote.json");
        // 4 differs from the default of 5, so "NumberOfLevelsInCity4" in the log can only come
        // from this file.
        File.WriteAllText(remote, "{\"NumberOfLevelsInCity\": \"4\"}");
        var run = AppProcess.RunWithoutDisplay("--headless", "--demo", "--data-dir", dir, "--remote-config", remote, "--quit-after-seconds", "6");
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        var lines = Lines(run);
        // The damaged progress is reported as itself, not as bad remote values, and the fetched values still apply.
        Assert.DoesNotContain(lines, l => l.Contains("remote config data is corrupt", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("corrupt_remote_data", StringComparison.Ordinal));
        InOrder(lines, "NumberOfLevelsInCity4", "sceneloader finished", "gameigniter started", "PlayerData could not be read");
        var kept = Directory.GetFiles(Path.Combine(dir, "kept-aside"), "PlayerData-*.json");
        // The copy must hold the damaged text unchanged, and there must be exactly one copy.
        Assert.Equal("{\"LevelsPassed\":12,", File.ReadAllText(Assert.Single(kept)));
    }
}
