using System.Text.Json;
using DipDye.Testing;

namespace DipDye.EndToEnd;

/// <summary>
/// In every window shape from the smallest window to a landscape desktop, the demo sells its first city and buys the
/// next, every text it shows is at least 11 px high and no wider than its control, and every control of every screen it opens lies inside the window
/// above the banner: checked from the canvas tree
/// every frame (the demo logs any control outside) and, in each screenshot, from the controls listed beside it, whose
/// faces must show in the picture where the tree says they are.
/// </summary>
[Collection(WindowedPlayCollection.Name)]
public class WindowShapeTests
{
    private static readonly string[] ScreensOfASale = ["UIInGame", "UILevelEnd", "UIOffer", "UIMarket"];

    public static TheoryData<string, string?> Shapes => new()
    {
        // The smallest windows there are, portrait and landscape: below them texts would drop under 11 px.
        { "360x640", null },
        { "642x640", null },
        { "540x960", null },
        { "720x1280", null },
        { "1280x720", null },
        { "1920x1080", null },
        { "2560x1080", null },
        { "1024x768", null },
        // Turned from portrait to landscape while the market is open.
        { "540x960", "1280x720" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheDemoSellsACityAndBuysTheNextWithEveryControlInsideTheWindowAboveTheBanner(string size, string? resizeTo)
    {
        var dir = Path.Combine(Path.GetTempPath(), "dipdye-e2e-shape-" + Guid.NewGuid().ToString("N")[..8]);
        var shots = Path.Combine(dir, "shots");
        var args = new List<string> { "--demo", "--quit-after-levels", "6", "--data-dir", dir, "--screenshots", shots,
            "--time-scale", AppProcess.WindowTimeScale };
        if (resizeTo is not null)
        {
            args.AddRange(["--demo-resize", resizeTo]);
        }
        var run = AppProcess.RunWindowedSized(size, [.. args]);
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        var log = File.ReadAllLines(Path.Combine(dir, "logs", "dipdye.log"));

        // Sold and bought: the sale's line, the purchase tap, and the next city's first level passed.
        Assert.Contains(log, l => l.Contains("city sold for"));
        Assert.Contains(log, l => l.Contains("demo: tapping card"));
        Assert.Contains(log, l => l.Contains("passed 6 levels"));

        var outside = log.Where(l => l.Contains("layout:") && l.Contains("outside the safe area")).ToList();
        Assert.True(outside.Count == 0, string.Join(Environment.NewLine, outside));
        // The basket of finished eggs, checked by the demo whenever the camera rests on the level or on the basket.
        var basket = log.Where(l => l.Contains("layout: the basket")).ToList();
        Assert.True(basket.Count == 0, string.Join(Environment.NewLine, basket));
        var small = log.Where(l => l.Contains("layout: text") || l.Contains("layout: label")).ToList();
        Assert.True(small.Count == 0, string.Join(Environment.NewLine, small));
        foreach (var screen in ScreensOfASale.Concat(["UiSettings"]))
        {
            Assert.Contains(log, l => l.Contains($"layout: {screen} shown at {size}"));
        }
        if (resizeTo is not null)
        {
            // The market laid out again in the turned window, and the next city's level played in it.
            Assert.Contains(log, l => l.Contains($"layout: UIMarket shown at {resizeTo}"));
            Assert.Contains(log, l => l.Contains($"layout: UIInGame shown at {resizeTo}"));
        }

        var pictures = Directory.GetFiles(shots, "*.png").Order().ToList();
        foreach (var name in new[] { "offer", "offer-sold", "market", "level-end-sell" })
        {
            Assert.Contains(pictures, p => p.EndsWith("-" + name + ".png", StringComparison.Ordinal));
        }
        int checkedFaces = 0, basketShots = 0;
        foreach (var picture in pictures)
        {
            checkedFaces += CheckShot(picture);
            var name = Path.GetFileNameWithoutExtension(picture);
            if (name.Contains("-in-game-", StringComparison.Ordinal) || name.Contains("-level-end-", StringComparison.Ordinal))
            {
                // Under the tutorial's shade the wicker darkens: its place is checked, not its colour.
                bool shaded = name.Split("-in-game-") is [_, var level] && log.Any(l => l.Contains($"demo: level {level} tutorial framed"));
                basketShots += CheckBasket(picture, wickerShows: !shaded);
            }
        }
        Assert.True(basketShots >= 6, $"the basket was listed in only {basketShots} pictures of play and level ends");
        Assert.True(checkedFaces >= 10, $"only {checkedFaces} control faces were found in the pictures");
    }

    /// <summary>Every listed control inside the picture and above the banner; those on top show their face colour.</summary>
    private static int CheckShot(string picturePath)
    {
        var controls = Path.ChangeExtension(picturePath, ".controls.json");
        Assert.True(File.Exists(controls), "no control list beside " + picturePath);
        using var doc = JsonDocument.Parse(File.ReadAllText(controls));
        var root = doc.RootElement;
        var pic = new Picture(picturePath);
        int w = root.GetProperty("width").GetInt32(), h = root.GetProperty("height").GetInt32();
        Assert.Equal((w, h), (pic.width, pic.height));
        var safe = Rect(root.GetProperty("safeArea"));
        int faces = 0;
        foreach (var c in root.GetProperty("controls").EnumerateArray())
        {
            if (c.GetProperty("banner").GetBoolean())
            {
                continue;
            }
            var path = c.GetProperty("path").GetString();
            var (x, y, cw, ch) = Rect(c.GetProperty("rect"));
            Assert.True(x >= safe.x - 1 && y >= safe.y - 1 && x + cw <= safe.x + safe.w + 1 && y + ch <= safe.y + safe.h + 1,
                $"{Path.GetFileName(picturePath)}: {path} at {x},{y} {cw}x{ch} leaves the window's safe area {safe}");
            if (!c.GetProperty("onTop").GetBoolean() || !c.TryGetProperty("face", out var face) || cw < 8 || ch < 8)
            {
                continue;
            }
            uint rgb = Convert.ToUInt32(face.GetString()![1..], 16);
            int x0 = (int)x, y0 = (int)y, x1 = (int)(x + cw), y1 = (int)(y + ch);
            int near = pic.Count(x0, y0, x1, y1, p => Picture.Near(p, rgb, 24));
            Assert.True(near >= (x1 - x0) * (y1 - y0) / 10,
                $"{Path.GetFileName(picturePath)}: {path} shows its face {face.GetString()} in {near} of {(x1 - x0) * (y1 - y0)} pixels of its rect");
            faces++;
        }
        return faces;
    }

    /// <summary>
    /// The basket listed beside a picture of play or of a level end lies inside the picture above the banner, under
    /// none of the controls listed with it, and shows its wicker where it is listed.
    /// </summary>
    internal static int CheckBasket(string picturePath, bool wickerShows)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.ChangeExtension(picturePath, ".controls.json")));
        var root = doc.RootElement;
        if (!root.TryGetProperty("basket", out var b))
        {
            return 0;
        }
        string shot = Path.GetFileName(picturePath);
        var (x, y, w, h) = Rect(b);
        var safe = Rect(root.GetProperty("safeArea"));
        Assert.True(x >= safe.x - 1 && y >= safe.y - 1 && x + w <= safe.x + safe.w + 1 && y + h <= safe.y + safe.h + 1,
            $"{shot}: the basket at {x},{y} {w}x{h} leaves the safe area {safe}");
        foreach (var c in root.GetProperty("controls").EnumerateArray())
        {
            if (c.GetProperty("banner").GetBoolean())
            {
                continue;
            }
            var (cx, cy, cw, ch) = Rect(c.GetProperty("rect"));
            Assert.False(x < cx + cw && cx < x + w && y < cy + ch && cy < y + h,
                $"{shot}: the basket at {x},{y} {w}x{h} lies under {c.GetProperty("path").GetString()} at {cx},{cy} {cw}x{ch}");
        }
        if (!wickerShows)
        {
            return 1;
        }
        var pic = new Picture(picturePath);
        int wicker = pic.Count((int)x, (int)y, (int)(x + w), (int)(y + h), p => p.r > 140 && p.r > p.g + 20 && p.g > p.b + 15 && p.b < 130);
        Assert.True(wicker >= w * h * 0.10f, $"{shot}: the basket at {x},{y} {w}x{h} shows {wicker} pixels of wicker and wood");
        return 1;
    }

    private static (float x, float y, float w, float h) Rect(JsonElement r) =>
        (r.GetProperty("x").GetSingle(), r.GetProperty("y").GetSingle(), r.GetProperty("w").GetSingle(), r.GetProperty("h").GetSingle());
}
