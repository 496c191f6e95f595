using System.Text.RegularExpressions;

namespace DipDye.EndToEnd;

/// <summary>
/// Clicks with no hold at all (a press and its release sent back to back, as a touchpad's tap or a quick finger
/// makes them) reach the game one by one: fifty in a row on a scene piece and on a screen button, each a whole tap,
/// at the game's own frame rate and with the window held to ten frames a second, where many fall inside one frame.
/// </summary>
public sealed class InstantClickTests
{
    private const int Clicks = 50;

    public static TheoryData<string, string?> Cases => new()
    {
        { "bucket", null },
        { "bucket", "10" },
        { "button", null },
        { "button", "10" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryInstantClickIsATap(string target, string? frameRate)
    {
        using var screen = new VirtualScreen();
        var dir = Path.Combine(Path.GetTempPath(), "dipdye-e2e-clicks-" + Guid.NewGuid().ToString("N")[..8]);
        var args = new List<string> { "--scene", "test", "--size", "540x960", "--quit-after-seconds", "600" };
        if (frameRate is not null)
        {
            args.AddRange(["--frame-rate", frameRate]);
        }
        using var game = screen.Start(dir, [.. args]);
        var log = game.WaitForLog(t => t.Contains("test bucket at"), "the test scene's first frame");
        Assert.Contains("pointer: XInput2 events of the game's window", log);
        // The button's middle: 250 units up from the bottom of a 1080x1920 canvas drawn at half size.
        var bucket = Regex.Match(log, @"test bucket at (\d+),(\d+)");
        var (x, y) = target == "bucket" ? (bucket.Groups[1].Value, bucket.Groups[2].Value) : ("270", "835");
        var window = screen.WindowOf(game);
        screen.Xdo("mousemove", "--window", window, x, y);
        var clicks = Enumerable.Range(0, Clicks).SelectMany(_ => new[] { "mousedown", "1", "mouseup", "1" });
        screen.Xdo([.. clicks]);

        string tapped = target == "bucket" ? "test bucket tapped" : "test button clicked";
        log = game.WaitForLog(t => Count(t, tapped) >= Clicks, $"{Clicks} taps on the {target}");
        Assert.Equal(Clicks, Count(log, tapped));
    }

    /// <summary>
    /// Clicks that alternate between the bucket and the button, moving between them with no pause, at ten frames a
    /// second: each click is a tap where it happened, not where the pointer stood when the frame began or ended.
    /// </summary>
    [Fact]
    public void EachInstantClickLandsWhereItWasMade()
    {
        const int pairs = 20;
        using var screen = new VirtualScreen();
        var dir = Path.Combine(Path.GetTempPath(), "dipdye-e2e-clicks-" + Guid.NewGuid().ToString("N")[..8]);
        using var game = screen.Start(dir, "--scene", "test", "--size", "540x960", "--quit-after-seconds", "600", "--frame-rate", "10");
        var log = game.WaitForLog(t => t.Contains("test bucket at"), "the test scene's first frame");
        var bucket = Regex.Match(log, @"test bucket at (\d+),(\d+)");
        var window = screen.WindowOf(game);
        var clicks = Enumerable.Range(0, pairs).SelectMany(_ => new[]
        {
            "mousemove", "--window", window, bucket.Groups[1].Value, bucket.Groups[2].Value, "mousedown", "1", "mouseup", "1",
            "mousemove", "--window", window, "270", "835", "mousedown", "1", "mouseup", "1",
        });
        screen.Xdo([.. clicks]);
        log = game.WaitForLog(t => Count(t, "test bucket tapped") >= pairs && Count(t, "test button clicked") >= pairs, $"{pairs} taps on each");
        Assert.Equal((pairs, pairs), (Count(log, "test bucket tapped"), Count(log, "test button clicked")));
    }

    [Fact]
    public void WhereTheWindowSystemsEventsCannotBeHadTheGameSaysSoOnceAndPolls()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dipdye-e2e-poll-" + Guid.NewGuid().ToString("N")[..8]);
        var run = AppProcess.RunWindowed("--scene", "test", "--poll-pointer", "--quit-after-seconds", "1", "--data-dir", dir);
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        var lines = run.log.Split('\n').Where(l => l.Contains("pointer:")).ToList();
        Assert.Equal(["no XInput2 (polling was asked for); reading the mouse once a frame, so a press and release between two frames can be missed"],
            lines.Select(l => l[(l.IndexOf("pointer: ", StringComparison.Ordinal) + "pointer: ".Length)..].TrimEnd('\r')));
    }

    private static int Count(string text, string line) => Regex.Matches(text, Regex.Escape(line)).Count;
}
