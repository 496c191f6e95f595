/*
 * Starts real game processes on temporary data folders and checks who may use a folder, what a
 * reset does to it and what survives a signal. Most tests follow one path: start a game, wait on
 * its log until it has got far enough, signal it, then compare its log, output and exit code with
 * a later start on the same folder. The reset's naming is tested directly through
 * DataFolder.KeepAside, without a process.
 */
using System.Text.RegularExpressions;

namespace DipDye.EndToEnd;

/// <summary>One game per data folder, a reset that keeps the old folder, and a quit on SIGTERM or SIGINT.</summary>
public class DataFolderTests
{
    /// <summary>
    /// Gives only a path; nothing is created, so a game started on it meets a missing folder.
    /// </summary>
    private static string NewDataDir() => Path.Combine(Path.GetTempPath(), "dipdye-folder-" + Guid.NewGuid().ToString("N")[..8]);

    // A demo that plays on until it is told to stop (game seconds: headless play is far faster than real time).
    private static readonly string[] EndlessDemo = ["--headless", "--demo", "--quit-after-seconds", "1000000000"];

    /// <summary>
    /// The tests compare this count with the levels in the game's summary, so they depend on one
    /// such log line for each passed level.
    /// </summary>
    private static int LevelsIn(string log) => Regex.Matches(log, "analytics event: level_event").Count;

    /// <summary>
    /// Compares names, not contents, and sorts them because GetFiles promises no order. Logs and
    /// SQLite's -wal and -shm files are left out, as a running game can add or remove them at any
    /// time.
    /// </summary>
    private static string Listing(string dir) => string.Join('\n', Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
        .Where(f => !f.Contains("/logs/", StringComparison.Ordinal) && !f.EndsWith(".db-wal", StringComparison.Ordinal) && !f.EndsWith(".db-shm", StringComparison.Ordinal))
        .Order());

    [Fact]
    public void ASecondGameOnAHeldFolderIsRefusedAndTheFirstPlaysOnLosingNothing()
    {
        var dir = NewDataDir();
        using var first = new RunningGame(dir, EndlessDemo);
        first.WaitForLog(log => LevelsIn(log) >= 1, "its first passed level");
        var files = Listing(dir);

        // Both starts run to their end while the first game still holds the folder: a plain one
        // and one that would move the folder away.
        var second = AppProcess.RunWithoutDisplay("--headless", "--demo", "--quit-after-levels", "1", "--data-dir", dir);
        var reset = AppProcess.RunWithoutDisplay("--headless", "--reset", "--quit-after-seconds", "4", "--data-dir", dir);

        Assert.Equal(ExitCodes.AlreadyRunning, second.exitCode);
        Assert.Equal($"Dip & Dye is already running with {dir} (process {first.Id})\n", second.stderr);
        Assert.Equal("", second.stdout);
        Assert.Equal(ExitCodes.AlreadyRunning, reset.exitCode);
        // No folder was set aside, so the refusal came before the reset's rename.
        Assert.Empty(Directory.GetDirectories(Path.GetDirectoryName(dir)!, Path.GetFileName(dir) + ".before-reset-*"));
        Assert.Equal(files, Listing(dir));

        // Counted after the refusals, so the two further levels prove that the first game still
        // plays and logs.
        int before = LevelsIn(first.Log.Read());
        first.WaitForLog(log => LevelsIn(log) >= before + 2, "two more passed levels");
        first.Signal("TERM");
        var ended = first.WaitForExit();
        Assert.Equal(0, ended.exitCode);
        // One start in the log: the refused games wrote nothing there.
        Assert.Single(Regex.Matches(ended.log, @"^Dip & Dye \S+ \(SDK", RegexOptions.Multiline));

        // Counted only after the exit, because more levels may pass between the wait and the
        // signal.
        int played = LevelsIn(ended.log);
        // Without --demo this run passes no levels of its own, so the progress it prints was read
        // from the folder.
        var again = AppProcess.RunWithoutDisplay("--headless", "--quit-after-seconds", "4", "--data-dir", dir);
        Assert.True(again.exitCode == 0, again.stdout + again.stderr);
        Assert.Contains($"Progress: {played} levels and", again.stdout);
    }

    [Fact]
    public void AKilledGameLeavesNoLockBehind()
    {
        var dir = NewDataDir();
        using (var first = new RunningGame(dir, "--headless", "--quit-after-seconds", "1000000000"))
        {
            first.WaitForLog(log => log.Contains("boot scene ready", StringComparison.Ordinal), "the boot scene");
            // SIGKILL cannot be caught, so the game gets no chance to release anything itself.
            first.Signal("KILL");
            Assert.NotEqual(0, first.WaitForExit().exitCode);
        }

        var next = AppProcess.RunWithoutDisplay("--headless", "--demo", "--quit-after-levels", "1", "--data-dir", dir);
        Assert.True(next.exitCode == 0, next.stdout + next.stderr);
        Assert.Contains("This run: 1 level passed.", next.stdout);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void ASignalQuitsAsTheWindowsCloseDoesAndSavesEverything(string signal)
    {
        var dir = NewDataDir();
        using var game = new RunningGame(dir, EndlessDemo);
        // At least two, because the summary checked below says "levels"; after a single one it
        // reads "1 level passed."
        game.WaitForLog(log => LevelsIn(log) >= 2, "two passed levels");
        game.Signal(signal);
        var ended = game.WaitForExit();

        Assert.True(ended.exitCode == 0, $"exit {ended.exitCode}: {ended.stdout}{ended.stderr}");
        Assert.Contains($"quit: SIG{signal} received", ended.log);
        int played = LevelsIn(ended.log);
        // The summary is written by OnApplicationQuit, so the quit ran; a new start reads the same progress back.
        Assert.Contains($"This run: {played} levels passed. Progress: {played} levels", ended.stdout);
        var again = AppProcess.RunWithoutDisplay("--headless", "--quit-after-seconds", "4", "--data-dir", dir);
        Assert.Contains($"Progress: {played} levels and", again.stdout);
    }

    [Fact]
    public void AResetKeepsTheOldFolderUnderAFreshNameEvenWhenAnEarlierResetTookThisSecond()
    {
        var dir = NewDataDir();
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "marker"), "old");
        // A fixed time makes the kept folder's name predictable, so the test can occupy it
        // beforehand.
        var now = new DateTime(2026, 12, 24, 9, 30, 0, DateTimeKind.Utc);
        var taken = dir + ".before-reset-20261224-093000";
        Directory.CreateDirectory(taken);
        File.WriteAllText(Path.Combine(taken, "marker"), "older");

        var (kept, error) = DataFolder.KeepAside(dir, now);

        Assert.Null(error);
        // The taken name gets a numeric suffix, starting at 2.
        Assert.Equal(taken + "-2", kept);
        Assert.Equal("old", File.ReadAllText(Path.Combine(kept!, "marker")));
        // The earlier kept folder was neither overwritten nor merged into.
        Assert.Equal("older", File.ReadAllText(Path.Combine(taken, "marker")));
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void AResetThatCannotKeepTheOldFolderStopsWithoutPlaying()
    {
        // A name so long that the kept name is past what the file system allows: the rename fails.
        var dir = Path.Combine(Path.GetTempPath(), "dipdye-reset-" + Guid.NewGuid().ToString("N")[..8] + new string('x', 220));
        // The name has 13 + 8 + 220 = 241 characters, within the usual limit of 255. The reset's
        // suffix adds 29, as in ".before-reset-20261224-093000", and 270 is too long.
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "marker"), "old");
        try
        {
            var run = AppProcess.RunWithoutDisplay("--headless", "--demo", "--reset", "--quit-after-levels", "1", "--data-dir", dir);

            Assert.Equal(ExitCodes.DataFolderUnusable, run.exitCode);
            Assert.StartsWith($"dipdye: cannot reset {dir} (", Assert.Single(run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            Assert.Equal("", run.stdout);
            // The failed reset left the old data where it was.
            Assert.Equal("old", File.ReadAllText(Path.Combine(dir, "marker")));
            Assert.False(Directory.Exists(Path.Combine(dir, "logs")), "the game started after the failed reset");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
