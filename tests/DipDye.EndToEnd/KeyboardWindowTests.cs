using System.Text.RegularExpressions;

namespace DipDye.EndToEnd;

/// <summary>
/// The game played with the keyboard in a window: real X key presses move the focus ring in reading order (right to
/// left in Arabic), press what it is on, close a pop-up with Esc and dip the egg; and the demo plays a whole city by
/// keys, selling it and buying the next, without one pointer press.
/// </summary>
[Collection(WindowedPlayCollection.Name)]
public sealed class KeyboardWindowTests
{
    private static string NewDataDir(string what) => Path.Combine(Path.GetTempPath(), $"dipdye-e2e-{what}-" + Guid.NewGuid().ToString("N")[..8]);

    [Fact]
    public void TheDemoPlayedByKeysSellsACityAndBuysTheNextWithoutAPointerPress()
    {
        var dir = NewDataDir("demo-keys");
        var run = AppProcess.RunWindowed("--demo", "--demo-keys", "--time-scale", AppProcess.WindowTimeScale, "--quit-after-levels", "6", "--data-dir", dir);

        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        Assert.Contains("city sold for ", run.log);
        Assert.Matches(@"demo: pressing card \w+ with Enter", run.log);
        Assert.Matches(@"Progress: 6 levels and 1 city in all, \d+ coins, playing (?!Rome)", run.stdout);
        var keys = Regex.Match(run.log, @"demo keys: (\d+) key presses, (\d+) pointer presses");
        Assert.True(keys.Success, run.log);
        Assert.True(int.Parse(keys.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 50, keys.Value);
        Assert.Equal("0", keys.Groups[2].Value);
    }

    private static readonly string[] SettingsControls = ["CloseWindowButton", "Sound", "Music", "Vibration", "PrivacyButton"];

    [Theory]
    [InlineData("en", new[] { "RestartButton", "SettingsButton" })]
    // The top row mirrors in Arabic and the ring reads it from the right: the same order as in English.
    [InlineData("ar", new[] { "RestartButton", "SettingsButton" })]
    public void RealKeyPressesMoveTheRingInReadingOrderPressCloseWithEscapeAndDip(string language, string[] topRow)
    {
        // Past the consent and the two tutorial levels, played by the demo.
        var dir = NewDataDir("keys");
        var warm = AppProcess.RunWithoutDisplay("--headless", "--demo", "--quit-after-levels", "2", "--data-dir", dir);
        Assert.True(warm.exitCode == 0, warm.stdout + warm.stderr);

        using var screen = new VirtualScreen();
        using var game = screen.Start(dir, "--size", "540x960", "--language", language, "--quit-after-seconds", "600");
        // The game scene's music starts with its first frame, the level and its display built.
        game.WaitForLog(t => t.Contains("music: Music/GameLoop", StringComparison.Ordinal), "the third level");
        var window = screen.WindowOf(game);
        screen.Xdo("windowfocus", "--sync", window);

        string Focus(params string[] keys)
        {
            int before = Focused(game.Log.Read()).Count;
            screen.Xdo(["key", .. keys]);
            var log = game.WaitForLog(t => Focused(t).Count > before, "the ring to move on " + string.Join(' ', keys));
            return Focused(log)[before];
        }

        // The hint, when its video has loaded, stands first in a tall window's top row: the ring passes it here.
        string PastHint(string key) => Focus(key) is var name && name == "HintButton" ? Focus(key) : name;

        var firstTwo = new[] { PastHint("Tab"), PastHint("Tab") };
        Assert.True(topRow.SequenceEqual(firstTwo), string.Join(", ", firstTwo) + "\n" + game.Log.Read());
        var back = Focus("shift+Tab");
        Assert.True(back == topRow[0], back + "\n" + game.Log.Read());
        if (topRow[0] != "SettingsButton")
        {
            Focus("Tab");
        }
        screen.Xdo("key", "Return");
        game.WaitForLog(t => t.Contains("keys: pressing SettingsButton", StringComparison.Ordinal), "Enter to open the settings");
        // Only the pop-up in front takes the ring now.
        Assert.Contains(Focus("Tab"), SettingsControls);
        screen.Xdo("key", "Escape");
        game.WaitForLog(t => t.Contains("keys: escape presses CloseWindowButton", StringComparison.Ordinal), "Esc to close the settings");

        // On through the level's pieces to a bucket, and Space dips the egg in it.
        string on = "";
        for (int i = 0; i < 12 && on != "Bucket"; i++)
        {
            on = Focus("Tab");
        }
        Assert.Equal("Bucket", on);
        int dips = Regex.Matches(game.Log.Read(), "sound: Sounds/Dip").Count;
        screen.Xdo("key", "space");
        game.WaitForLog(t => Regex.Matches(t, "sound: Sounds/Dip").Count > dips, "Space to dip the egg");

        // Alt+Enter turns the window to fullscreen and back; it presses nothing in the game.
        int presses = Regex.Matches(game.Log.Read(), "keys: pressing").Count;
        screen.Xdo("key", "alt+Return");
        game.WaitForLog(t => t.Contains("window: fullscreen", StringComparison.Ordinal), "Alt+Enter to go fullscreen");
        screen.Xdo("key", "alt+Return");
        var log = game.WaitForLog(t => t.Contains("window: back to", StringComparison.Ordinal), "Alt+Enter to come back");
        Assert.Equal(presses, Regex.Matches(log, "keys: pressing").Count);
    }

    [Fact]
    public void AShiftLetGoBeforeTheNextTabTurnsOnlyItsOwnTabBack()
    {
        var dir = NewDataDir("keys-order");
        var warm = AppProcess.RunWithoutDisplay("--headless", "--demo", "--quit-after-levels", "2", "--data-dir", dir);
        Assert.True(warm.exitCode == 0, warm.stdout + warm.stderr);

        using var screen = new VirtualScreen();
        // A slow frame takes the whole burst of keys between two frames, as a busy machine does.
        using var game = screen.Start(dir, "--size", "540x960", "--quit-after-seconds", "600", "--frame-rate", "4");
        game.WaitForLog(t => t.Contains("music: Music/GameLoop", StringComparison.Ordinal), "the third level");
        screen.Xdo("windowfocus", "--sync", screen.WindowOf(game));
        for (int i = 0; i < 3; i++)
        {
            int count = Focused(game.Log.Read()).Count;
            screen.Xdo("key", "Tab");
            game.WaitForLog(t => Focused(t).Count > count, "the ring to move on Tab");
        }
        int before = Focused(game.Log.Read()).Count;
        string at = Focused(game.Log.Read())[^1];

        screen.Xdo("key", "--delay", "1", "shift+Tab", "Tab");

        var log = game.WaitForLog(t => Focused(t).Count >= before + 2, "the ring to move back and on again");
        var moves = Focused(log)[before..];
        Assert.True(moves.Count == 2 && moves[0] != at && moves[1] == at, $"from {at}: {string.Join(", ", moves)}\n{log}");
    }

    private static List<string> Focused(string log) => [.. Regex.Matches(log, @"keys: focus on (\S+)").Select(m => m.Groups[1].Value)];
}
