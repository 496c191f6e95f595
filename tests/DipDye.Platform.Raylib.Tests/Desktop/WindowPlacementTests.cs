using DipDye.Platform.Raylib.Desktop;

namespace DipDye.Platform.Raylib.Tests.Desktop;

/// <summary>Where the first window opens: fitted to the screen, the last place kept while it is on a screen, never below the readable size.</summary>
public sealed class WindowPlacementTests
{
    private static DesktopScreen Screen(int x, int y, int w, int h, int panel = 0) => new(new PixelRect(x, y, w, h), new PixelRect(x, y, w, h - panel));

    private static readonly DesktopScreen Laptop = Screen(0, 0, 1366, 768);
    private static readonly DesktopScreen LaptopWithPanel = Screen(0, 0, 1366, 768, panel: 40);
    private static readonly DesktopScreen Desk = Screen(0, 0, 1920, 1200);
    private static readonly DesktopScreen Right = Screen(1920, 0, 1280, 1024);
    private static readonly DesktopScreen Small = Screen(0, 0, 800, 600);

    public static TheoryData<string, DesktopScreen[], WindowState?, (int, int)?, WindowState> Cases => new()
    {
        // The default shape scaled down to the work area less a margin of 5% of its shorter side, centred.
        { "a new window on a 1366x768 screen", [Laptop], null, null, new(new(488, 38, 389, 692), false) },
        { "a new window above a 40 px panel", [LaptopWithPanel], null, null, new(new(498, 36, 369, 656), false) },
        { "a new window where the default fits", [Desk], null, null, new(new(690, 120, 540, 960), false) },
        { "a screen too small for the readable size", [Small], null, null, new(new(220, 0, 360, 640), false) },
        // The last place, while it is on a screen.
        { "kept on the first screen", [Laptop], new(new(100, 50, 400, 700), false), null, new(new(100, 50, 400, 700), false) },
        { "kept on the second screen", [Desk, Right], new(new(2000, 100, 600, 900), true), null, new(new(2000, 100, 600, 900), true) },
        { "partly off a screen but still to be taken hold of", [Laptop], new(new(1300, 700, 400, 700), false), null, new(new(1300, 700, 400, 700), false) },
        { "off every screen: centred on the first", [Desk, Right], new(new(5000, 4000, 600, 900), false), null, new(new(660, 150, 600, 900), false) },
        { "off every screen, too big for the first", [Laptop], new(new(-3000, 0, 600, 900), false), null, new(new(452, 38, 461, 692), false) },
        { "on a screen that has shrunk under it", [Laptop], new(new(10, 10, 540, 960), false), null, new(new(488, 38, 389, 692), false) },
        { "kept below the readable size", [Laptop], new(new(10, 10, 200, 300), false), null, new(new(10, 10, 360, 640), false) },
        // A size asked for wins, down to the readable size, and opens windowed.
        { "asked for, larger than the screen", [Laptop], null, (1280, 900), new(new(43, 0, 1280, 900), false) },
        { "asked for below the readable size", [Laptop], null, (320, 480), new(new(503, 64, 360, 640), false) },
        { "asked for, at the last place, not fullscreen", [Laptop], new(new(100, 50, 400, 700), true), (800, 640), new(new(100, 50, 800, 640), false) },
        // No screen reported at all: the size alone.
        { "no screen reported", [], null, null, new(new(0, 0, 540, 960), false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheWindowOpensWhereAndAsLargeAsItShould(string why, DesktopScreen[] screens, WindowState? saved, (int, int)? asked, WindowState expected)
    {
        Assert.True(expected == WindowPlacement.Choose(screens, 0, saved, asked), why + ": " + WindowPlacement.Choose(screens, 0, saved, asked));
    }

    [Fact]
    public void ANewWindowOpensOnTheScreenTheWindowSystemChose()
    {
        var placed = WindowPlacement.Choose([Laptop, Right], 1, null, null);
        // 1280x1024 less 51 px on each edge: 922 high.
        Assert.Equal(new PixelRect(2301, 51, 518, 922), placed.Windowed);
    }

    /// <summary>Every window the least size allows draws the canvases' 1080x1920 reference (or its landscape turn) at a third or more.</summary>
    [Theory]
    [InlineData(360, 640)]
    [InlineData(640, 640)]
    [InlineData(641, 640)]
    [InlineData(360, 2000)]
    [InlineData(3000, 640)]
    public void TheLeastSizeDrawsTheCanvasesAtAThirdOrMore(int w, int h)
    {
        Assert.True(w >= WindowPlacement.MinimumWidth && h >= WindowPlacement.MinimumHeight);
        float scale = w > h ? MathF.Min(w / 1920f, h / 1080f) : MathF.Min(w / 1080f, h / 1920f);
        Assert.True(scale >= 1 / 3f - 1e-6f, $"{w}x{h} draws at {scale}");
    }
}
