using System.Text.Json;
using System.Text.RegularExpressions;
using DipDye.Testing;

namespace DipDye.EndToEnd;

/// <summary>
/// The level's framing as the window shows it, portrait and landscape: at rest before its first move, each level's
/// buckets, rack stencils, slot badges, egg and goal card lie inside the window above the banner and clear of the
/// level pill, settings and hint buttons, together fill the width or the free height, and the picture shows each
/// piece where the log says it is.
/// </summary>
[Collection(WindowedPlayCollection.Name)]
public class FramingWindowTests
{

    // A bucket's white side, the card's paper, the bare egg: light, and nearly grey.
    private static bool Light((int r, int g, int b) c) =>
        c.r > 165 && c.g > 155 && c.b > 145 && Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b)) < 50;

    // The basket's wicker and the shelf's wood.
    private static bool Wood((int r, int g, int b) c) => c.r > 140 && c.r > c.g + 20 && c.g > c.b + 15 && c.b < 130;

    /// <summary>
    /// Window shapes with the least share of the window's width the pieces span together, and of its height the egg
    /// on its stand stands, in every level; in a tall window the goal card is also at least as wide as a bucket.
    /// </summary>
    public static TheoryData<string, float, float, bool> Shapes => new()
    {
        { "540x960", 0f, 0.22f, true },
        { "720x1280", 0f, 0.22f, true },
        { "360x640", 0f, 0.22f, true },
        { "1280x720", 0.70f, 0.25f, false },
        { "1920x1080", 0.70f, 0.25f, false },
        { "2560x1080", 0.60f, 0.25f, false },
        { "1024x768", 0.70f, 0.22f, false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EachLevelAtRestShowsEveryPieceInsideTheWindowAboveTheBannerClearOfTheButtons(string size, float leastSpan, float leastEgg, bool cardAsWideAsABucket)
    {
        var dir = Path.Combine(Path.GetTempPath(), "dipdye-e2e-framing-" + Guid.NewGuid().ToString("N")[..8]);
        var shots = Path.Combine(dir, "shots");
        var run = AppProcess.RunWindowedSized(size, "--demo", "--quit-after-levels", "6", "--data-dir", dir, "--screenshots", shots,
            "--time-scale", AppProcess.WindowTimeScale);
        var parts = size.Split('x');
        int windowWidth = int.Parse(parts[0]), windowHeight = int.Parse(parts[1]);
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        var framed = Regex.Matches(run.log, @"demo: level (\d+)( tutorial)? framed (.+?) at (-?\d+),(-?\d+),(-?\d+),(-?\d+)")
            .Select(m => (level: int.Parse(m.Groups[1].Value), tutorial: m.Groups[2].Success, what: m.Groups[3].Value,
                box: new PixelBox(int.Parse(m.Groups[4].Value), int.Parse(m.Groups[5].Value), int.Parse(m.Groups[6].Value), int.Parse(m.Groups[7].Value))))
            .ToList();

        var faults = new List<string>();
        int levels = 0, mostBuckets = 0;
        foreach (var level in framed.GroupBy(f => f.level))
        {
            // A picture drawn while the camera was on its way to a new framing is taken again; the last one counts.
            var picturePath = Directory.GetFiles(shots, $"*-framed-{level.Key}.png").Order(StringComparer.Ordinal).LastOrDefault();
            if (picturePath is null)
            {
                continue;
            }
            levels++;
            var picture = new Picture(picturePath);
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.ChangeExtension(picturePath, ".controls.json")));
            var safe = doc.RootElement.GetProperty("safeArea");
            var free = new PixelBox(safe.GetProperty("x").GetSingle(), safe.GetProperty("y").GetSingle(),
                safe.GetProperty("x").GetSingle() + safe.GetProperty("w").GetSingle(), safe.GetProperty("y").GetSingle() + safe.GetProperty("h").GetSingle());
            var buttons = level.Where(f => f.what.StartsWith("clear ", StringComparison.Ordinal)).ToList();
            var pieces = level.Where(f => !f.what.StartsWith("clear ", StringComparison.Ordinal)).ToList();
            mostBuckets = Math.Max(mostBuckets, pieces.Count(p => p.what.StartsWith("bucket ", StringComparison.Ordinal)));
            Assert.Contains(pieces, p => p.what == "goal");
            Assert.Contains(pieces, p => p.what == "egg");
            Assert.Contains(pieces, p => p.what == "basket");
            string at = $"{size} level {level.Key}";
            foreach (var (_, tutorial, what, box) in pieces)
            {
                if (box.x0 < free.x0 - 1 || box.y0 < free.y0 - 1 || box.x1 > free.x1 + 1 || box.y1 > free.y1 + 1)
                {
                    faults.Add($"{at}: {what} {box} leaves the window above the banner {free}");
                }
                foreach (var button in buttons.Where(b => b.box.Overlaps(box)))
                {
                    faults.Add($"{at}: {what} {box} lies under the {button.what[6..]} {button.box}");
                }
                // Under the tutorial's shade the colours dim; badges show only once their stencil is on.
                if (tutorial || what.StartsWith("badge ", StringComparison.Ordinal))
                {
                    continue;
                }
                int x0 = (int)box.x0, y0 = (int)box.y0, x1 = (int)box.x1, y1 = (int)box.y1;
                if (what.StartsWith("stencil ", StringComparison.Ordinal))
                {
                    int plastic = picture.Count(x0, y0, x1, y1, StencilColour.Plastic);
                    if (plastic < 12)
                    {
                        faults.Add($"{at}: {what} {box} shows {plastic} pixels of its pattern");
                    }
                    continue;
                }
                if (what == "basket")
                {
                    int wood = picture.Count(x0, y0, x1, y1, Wood);
                    if (wood < box.area * 0.15f)
                    {
                        faults.Add($"{at}: the basket {box} shows {wood} pixels of wicker and wood of {box.area:0}: it is not drawn there");
                    }
                    continue;
                }
                int light = picture.Count(x0, y0, x1, y1, Light);
                if (light < box.area * 0.15f)
                {
                    faults.Add($"{at}: {what} {box} shows {light} light pixels of {box.area:0}: it is not drawn there");
                }
            }
            // As large as the room allows: the pieces fill the free width or the height below the buttons.
            float top = buttons.Count > 0 ? buttons.Min(b => b.box.y1) : free.y0;
            float left = pieces.Min(p => p.box.x0), right = pieces.Max(p => p.box.x1);
            float high = pieces.Min(p => p.box.y0), low = pieces.Max(p => p.box.y1);
            float across = (right - left) / (free.x1 - free.x0), down = (low - high) / (free.y1 - top);
            if (across < 0.8f && down < 0.8f)
            {
                faults.Add($"{at}: the pieces fill only {across:P0} of the width and {down:P0} of the free height");
            }
            // The play area uses the window: the pieces across its width, the egg large in its height.
            float span = (right - left) / windowWidth;
            if (span < leastSpan)
            {
                faults.Add($"{at}: the pieces span {span:P1} of the window's width, less than {leastSpan:P0}");
            }
            var egg = pieces.Last(p => p.what == "egg").box;
            float eggShare = (egg.y1 - egg.y0) / windowHeight;
            if (eggShare < leastEgg)
            {
                faults.Add($"{at}: the egg stands {eggShare:P1} of the window's height, less than {leastEgg:P0}");
            }
            var card = pieces.Last(p => p.what == "goal").box;
            foreach (var bucket in pieces.Where(p => p.what.StartsWith("bucket ", StringComparison.Ordinal)))
            {
                if (cardAsWideAsABucket && card.x1 - card.x0 < bucket.box.x1 - bucket.box.x0)
                {
                    faults.Add($"{at}: the goal card {card} is narrower than {bucket.what} {bucket.box}");
                }
            }
            // Nothing the player reads lies over another piece.
            foreach (var (a, b) in Pairs(pieces.Where(p => p.what is "goal" or "egg" or "basket").Select(p => (p.what, p.box)).ToList()))
            {
                if (a.box.Overlaps(b.box))
                {
                    faults.Add($"{at}: the {a.what} {a.box} lies over the {b.what} {b.box}");
                }
            }
        }
        Assert.True(levels >= 5, $"only {levels} framed levels with their screenshots:\n{run.log}");
        Assert.True(mostBuckets >= 3, $"no level with three buckets was framed (at most {mostBuckets})");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static IEnumerable<((string what, PixelBox box) a, (string what, PixelBox box) b)> Pairs(List<(string what, PixelBox box)> items)
    {
        for (int i = 0; i < items.Count; i++)
        {
            for (int j = i + 1; j < items.Count; j++)
            {
                yield return (items[i], items[j]);
            }
        }
    }
}
