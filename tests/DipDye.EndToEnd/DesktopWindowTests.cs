using System.Globalization;
using System.Text.Json;

namespace DipDye.EndToEnd;

/// <summary>
/// The window behaves as a desktop window: its first size fits the screen it opens on, F11 and Alt+Enter toggle
/// fullscreen, its place, size and fullscreen state come back at the next start (centred on the first screen when the
/// old place is off every screen), and it never gets smaller than the size that keeps every text readable. Each case
/// runs on an X server of its own with a screen of a chosen size, driven by real X events.
/// </summary>
public sealed class DesktopWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dipdye-e2e-desktop-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private string StateFile => Path.Combine(_dir, "window.json");

    private RunningGame Start(VirtualScreen screen, params string[] args)
    {
        var game = screen.Start(_dir, ["--scene", "test", "--quit-after-seconds", "600", .. args]);
        game.WaitForLog(t => t.Contains("test bucket at"), "the test scene's first frame");
        return game;
    }

    private static void Quit(RunningGame game)
    {
        game.Signal("TERM");
        var run = game.WaitForExit();
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
    }

    public static TheoryData<int, int, int, (int, int, int, int)> FirstWindows => new()
    {
        // 540x960 scaled to the work area less 5% of its shorter side on each edge, centred.
        { 1366, 768, 0, (488, 38, 389, 692) },
        // A panel of 40 px at the bottom, as a window manager announces it.
        { 1366, 768, 40, (498, 36, 369, 656) },
        { 1920, 1200, 0, (690, 120, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(FirstWindows))]
    public void TheFirstWindowFitsTheScreensWorkArea(int width, int height, int panel, (int, int, int, int) expected)
    {
        using var screen = new VirtualScreen(width, height);
        if (panel > 0)
        {
            screen.SetRootCardinals("_NET_WORKAREA", 0, 0, width, height - panel);
        }
        using var game = Start(screen);
        var window = screen.WindowOf(game);
        Assert.Equal(expected, screen.Geometry(window));
        // The game draws over the whole window it got: the engine's screen is that size.
        var bucket = game.WaitForLog(t => t.Contains("test bucket at"), "the bucket's place");
        Assert.DoesNotContain("below the smallest window", bucket);
    }

    [Theory]
    [InlineData("F11")]
    [InlineData("alt+Return")]
    public void TheKeyTogglesFullscreenAndBack(string key)
    {
        using var screen = new VirtualScreen(1366, 768);
        using var game = Start(screen);
        var window = screen.WindowOf(game);
        var windowed = screen.Geometry(window);
        screen.Xdo("key", "--window", window, key);
        screen.WaitForGeometry(window, g => g == (0, 0, 1366, 768), "fullscreen");
        screen.Xdo("key", "--window", window, key);
        screen.WaitForGeometry(window, g => g == windowed, "back to its place " + windowed);
    }

    [Fact]
    public void PlaceSizeAndFullscreenComeBackAtTheNextStart()
    {
        using var screen = new VirtualScreen(1366, 768);
        using (var first = Start(screen))
        {
            var window = screen.WindowOf(first);
            screen.Xdo("windowsize", window, "420", "700");
            screen.Xdo("windowmove", window, "100", "30");
            screen.WaitForGeometry(window, g => g == (100, 30, 420, 700), "moved and resized");
            // A click on the button, which the game takes in a frame after it has seen the new size and place.
            // At 420x700 the canvas is drawn at 700/1920: the button's middle is 250 units above the bottom.
            screen.Xdo("mousemove", "--window", window, "210", "609", "click", "1");
            first.WaitForLog(t => t.Contains("test button clicked"), "the click after the move");
            screen.Xdo("key", "--window", window, "F11");
            screen.WaitForGeometry(window, g => g == (0, 0, 1366, 768), "fullscreen");
            Quit(first);
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(StateFile));
        Assert.True(doc.RootElement.GetProperty("fullscreen").GetBoolean());

        using var second = Start(screen);
        var again = screen.WindowOf(second);
        screen.WaitForGeometry(again, g => g == (0, 0, 1366, 768), "fullscreen again");
        screen.Xdo("key", "--window", again, "F11");
        screen.WaitForGeometry(again, g => g == (100, 30, 420, 700), "the place it had before fullscreen");
        Quit(second);
        Assert.False(JsonDocument.Parse(File.ReadAllText(StateFile)).RootElement.GetProperty("fullscreen").GetBoolean());
    }

    [Fact]
    public void AWindowLastSeenOffEveryScreenOpensCentredOnTheFirst()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(StateFile, "{\"x\": 3000, \"y\": 2000, \"width\": 400, \"height\": 660, \"fullscreen\": false}");
        using var screen = new VirtualScreen(1366, 768);
        using var game = Start(screen);
        Assert.Equal(((1366 - 400) / 2, (768 - 660) / 2, 400, 660), screen.Geometry(screen.WindowOf(game)));
    }

    [Fact]
    public void TheWindowDoesNotStaySmallerThanTheReadableSize()
    {
        using var screen = new VirtualScreen(1366, 768);
        using var game = Start(screen);
        var window = screen.WindowOf(game);
        screen.Xdo("windowsize", window, "300", "400");
        screen.WaitForGeometry(window, g => (g.width, g.height) == (360, 640), "back to 360x640");
    }

    [Theory]
    [InlineData("320x480", 360, 640, true)]
    [InlineData("1280x720", 1280, 720, false)]
    public void AnAskedSizeWinsDownToTheReadableSize(string size, int width, int height, bool raised)
    {
        using var screen = new VirtualScreen(1366, 768);
        using var game = Start(screen, "--size", size);
        var g = screen.Geometry(screen.WindowOf(game));
        Assert.Equal((width, height), (g.width, g.height));
        var log = game.Log.Read();
        Assert.Equal(raised, log.Contains(string.Create(CultureInfo.InvariantCulture,
            $"window: the size asked for, {size}, is below the smallest window whose texts stay readable; opening {width}x{height}")));
    }
}
