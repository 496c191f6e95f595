namespace DipDye.EndToEnd;

/// <summary>The game's sound as a player meets it: through a sound server, silently without one, and in the log.</summary>
[Collection(WindowedPlayCollection.Name)]
public class SoundEndToEndTests
{
    private const string NoDevice = "sound: no audio device, playing silently";

    private static string NewDataDir() => Path.Combine(Path.GetTempPath(), "dipdye-sound-" + Guid.NewGuid().ToString("N")[..8]);

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    // What one demo level sounds like, as the log has it: the moves, the passed level, the screens' buttons, the music.
    private static readonly string[] LevelSounds =
    [
        "sound: Sounds/Dip", "sound: Sounds/Splash", "sound: Sounds/StencilOn", "sound: Sounds/StencilSnap", "sound: Sounds/StencilOff",
        "sound: Sounds/ConfettiPop", "sound: Sounds/LevelPassed", "sound: Sounds/ButtonClick", "music: Music/GameLoop",
    ];

    [Fact]
    public void AWindowWithASoundServerPlaysTheGamesSoundThroughIt()
    {
        AppProcess.RequireDisplay();
        using var server = SoundServer.Start();
        // At the speed a player hears it: a faster run crowds a level's sounds on top of each other.
        var run = AppProcess.RunWindowed(server.Environment, "--demo", "--quit-after-levels", "1", "--data-dir", NewDataDir());
        var heard = server.Recorded();

        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        Assert.DoesNotContain(NoDevice, run.stdout);
        Assert.All(LevelSounds, s => Assert.Contains(s, Lines(run.log)));
        // The sink heard the game: well above its silence, for more than the odd click, and never clipped.
        int loud = heard.Count(s => Math.Abs((int)s) > 1000);
        Assert.True(loud > SoundServer.Rate / 10, $"{loud} loud samples in {heard.Length / (double)SoundServer.Rate:0.0} s recorded");
        int peak = heard.Max(s => Math.Abs((int)s));
        Assert.True(peak < short.MaxValue, $"the mix clipped; peak {peak}");
        // The effects stand out of the music: the loudest moments well above the bed the music lays.
        var windows = heard.Chunk(SoundServer.Rate / 10).Select(w => w.Max(s => Math.Abs((int)s))).Where(p => p > 200).Order().ToList();
        Assert.True(windows.Count > 0 && windows[^1] > 2.5 * windows[windows.Count / 2], $"loudest {windows.LastOrDefault()}, median {windows.ElementAtOrDefault(windows.Count / 2)}");
    }

    [Fact]
    public void AWindowWithoutSpeakersSaysSoOnceAndPlaysOnSilently()
    {
        var run = AppProcess.RunWindowed(new Dictionary<string, string> { ["DIPDYE_NO_AUDIO"] = "1" },
            "--demo", "--quit-after-levels", "1", "--data-dir", NewDataDir(), "--time-scale", AppProcess.WindowTimeScale);

        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        Assert.Single(Lines(run.stdout), NoDevice);
        Assert.DoesNotContain(Lines(run.stderr), l => l.Contains("sound", StringComparison.Ordinal));
        Assert.Contains("This run: 1 level passed.", run.stdout);
        // Played all the same, to the stand-in: the log has every sound.
        Assert.All(LevelSounds, s => Assert.Contains(s, Lines(run.log)));
    }

    [Fact]
    public void AHeadlessRunLooksForNoDeviceAndLogsTheSoundsOfItsMovesInOrder()
    {
        var run = AppProcess.RunWithoutDisplay("--headless", "--demo", "--quit-after-levels", "1", "--data-dir", NewDataDir());

        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        Assert.DoesNotContain(Lines(run.stdout + run.stderr), l => l.StartsWith("sound", StringComparison.Ordinal));
        var log = Lines(run.log);
        Assert.All(LevelSounds, s => Assert.Contains(s, log));
        // A dip's swoosh comes before its splash, a level's confetti before its chime.
        Assert.True(Array.IndexOf(log, "sound: Sounds/Dip") < Array.IndexOf(log, "sound: Sounds/Splash"));
        Assert.True(Array.IndexOf(log, "sound: Sounds/ConfettiPop") < Array.IndexOf(log, "sound: Sounds/LevelPassed"));
    }
}
