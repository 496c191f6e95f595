using System.Text.RegularExpressions;
using DipDye.Testing;

namespace DipDye.EndToEnd;

/// <summary>
/// The rack as the renderer draws it, for faces, dots, waves, replacement models and a landmark's holes: every
/// stencil shows its pattern in the stencils' violet plastic, each slot badge is a small egg wearing it, and the
/// pieces put on the egg wear it too.
/// </summary>
[Collection(WindowedPlayCollection.Name)]
public class RackWindowTests
{

    private static bool EggShell((int r, int g, int b) c) => c.r > 150 && c.g > 140 && c.b > 120 && Math.Abs(c.r - c.b) < 60 && c.g + 20 >= c.b - 40;

    private static bool Coral((int r, int g, int b) c) => c.r > 200 && c.g < 150 && c.b < 130;

    [Theory]
    [MemberData(nameof(WindowSizes.TallAndWide), MemberType = typeof(WindowSizes))]
    public void EveryRackStencilShowsItsPatternAndEverySlotBadgeShowsItsStencilOnAnEgg(string size)
    {
        var (run, shots) = PreviewScene.Run("rack", size);
        var boxes = Regex.Matches(run.log, @"rack (\d+) (stencil|slot) (\d+) (\S+) at (-?\d+),(-?\d+),(-?\d+),(-?\d+)")
            .Select(m => (level: m.Groups[1].Value, what: m.Groups[2].Value, name: m.Groups[4].Value,
                box: (x0: int.Parse(m.Groups[5].Value), y0: int.Parse(m.Groups[6].Value), x1: int.Parse(m.Groups[7].Value), y1: int.Parse(m.Groups[8].Value))))
            .ToList();
        Assert.True(boxes.Count(b => b.what == "stencil") >= 20, "too few stencils logged:\n" + run.log);
        Picture Shot(string name) => new(Directory.GetFiles(shots, "*-" + name + ".png").Single());

        var faults = new List<string>();
        foreach (var (level, what, name, box) in boxes)
        {
            var picture = Shot((what == "stencil" ? "rack-" : "slots-") + level);
            int x0 = Math.Max(0, box.x0), y0 = Math.Max(0, box.y0), x1 = Math.Min(picture.width, box.x1), y1 = Math.Min(picture.height, box.y1);
            if (what == "stencil")
            {
                // Two small eyes are the least a stencil shows; the old white plastic on a pale wall showed nothing.
                int plastic = picture.Count(x0, y0, x1, y1, StencilColour.Plastic);
                if (plastic < 12)
                {
                    faults.Add($"{size} level {level}: {name} shows {plastic} pattern pixels in {box}");
                }
                continue;
            }
            // The badge's middle: mostly the little egg, none of the plain coral square it used to be.
            int w = x1 - x0, h = y1 - y0;
            var (ix0, iy0, ix1, iy1) = (x0 + w / 4, y0 + h / 4, x1 - w / 4, y1 - h / 4);
            int area = Math.Max(1, (ix1 - ix0) * (iy1 - iy0));
            int shell = picture.Count(ix0, iy0, ix1, iy1, EggShell);
            int pattern = picture.Count(x0, y0, x1, y1, StencilColour.Plastic);
            int coral = picture.Count(x0, y0, x1, y1, Coral);
            if (shell + picture.Count(ix0, iy0, ix1, iy1, StencilColour.Plastic) < area / 2 || pattern == 0 || coral > 0)
            {
                faults.Add($"{size} level {level}: badge of {name} in {box}: egg {shell}/{area}, plastic {pattern}, coral {coral}");
            }
        }

        // A face's hat, eyes and smile on the egg are violet plastic too, not blank white shells.
        var dressed = Regex.Match(run.log, @"rack egg dressed at (-?\d+),(-?\d+),(-?\d+),(-?\d+)");
        Assert.True(dressed.Success, "no dressed egg in the log");
        var egg = Shot("on-egg");
        var (ex0, ey0, ex1, ey1) = (int.Parse(dressed.Groups[1].Value), int.Parse(dressed.Groups[2].Value), int.Parse(dressed.Groups[3].Value), int.Parse(dressed.Groups[4].Value));
        int onEgg = egg.Count(Math.Max(0, ex0), Math.Max(0, ey0), Math.Min(egg.width, ex1), Math.Min(egg.height, ey1), StencilColour.Plastic);
        int eggArea = (ex1 - ex0) * (ey1 - ey0);
        if (onEgg < eggArea / 20)
        {
            faults.Add($"{size}: the pieces on the egg show {onEgg} plastic pixels of {eggArea}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // The least share of its box a stencil's pattern covers in the rack, to be seen at a glance.
    private const float PatternShare = 0.04f;

    /// <summary>
    /// The share of its half of the egg a stencil's picture covers (solid texels, each weighted by the shell it
    /// covers), from its authored picture: two small eyes front and back cover about 3 %.
    /// </summary>
    private static float PictureShare(string stencil)
    {
        var asset = Path.Combine(AppProcess.RepoRoot, "app", "Resources", "Stencils", stencil + ".json");
        var found = Regex.Match(File.ReadAllText(asset), "\"texture\":\\s*\"([^\"]+)\"");
        var modelType = Regex.Match(File.ReadAllText(asset), "\"modelType\":\\s*(\\d)");
        Assert.True(found.Success && modelType.Success, "no picture named in " + asset);
        bool top = modelType.Groups[1].Value == "0";
        var picture = new Picture(Path.Combine(AppProcess.RepoRoot, "app", "Resources", found.Groups[1].Value + ".png"));
        double solid = 0, all = 0;
        for (int y = 0; y < picture.height; y++)
        {
            // Row 0 is the picture's top, the half's upper edge.
            double v = 1 - (y + 0.5) / picture.height;
            double ring = Math.Cos(Math.PI * ((top ? 0.5 + v / 2 : v / 2) - 0.5));
            for (int x = 0; x < picture.width; x += 2)
            {
                all += ring;
                solid += picture.Alpha(x, y) >= 128 ? ring : 0;
            }
        }
        return (float)(solid / all);
    }

    [Fact]
    public void EveryStencilOfEveryAuthoredLevelShowsItsPatternAtAGlanceInTheRack()
    {
        var (run, shots) = PreviewScene.Run("rack-all", "540x960");
        var names = Regex.Matches(run.log, @"rack (\d+) is (\S+)").ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);
        var levels = Directory.GetFiles(Path.Combine(AppProcess.RepoRoot, "app", "Resources", "Levels"), "*.json", SearchOption.AllDirectories);
        Assert.Equal(levels.Length, names.Count);
        var stencils = Regex.Matches(run.log, @"rack (\d+) stencil (\d+) (\S+) at (-?\d+),(-?\d+),(-?\d+),(-?\d+)").ToList();
        var pictures = new Dictionary<string, float>();
        var faults = new List<string>();
        foreach (var m in stencils)
        {
            var picture = new Picture(Directory.GetFiles(shots, $"*-rack-{m.Groups[1].Value}.png").Single());
            int x0 = Math.Max(0, int.Parse(m.Groups[4].Value)), y0 = Math.Max(0, int.Parse(m.Groups[5].Value));
            int x1 = Math.Min(picture.width, int.Parse(m.Groups[6].Value)), y1 = Math.Min(picture.height, int.Parse(m.Groups[7].Value));
            int area = Math.Max(1, (x1 - x0) * (y1 - y0));
            int plastic = picture.Count(x0, y0, x1, y1, StencilColour.Plastic);
            // A picture smaller than that (two cheeks) cannot fill 4 % however the stencil stands: facing the player,
            // it shows at least half the share of the shell it covers, the half round the front.
            var name = m.Groups[3].Value;
            if (!pictures.TryGetValue(name, out float share))
            {
                pictures[name] = share = PictureShare(name);
            }
            float least = Math.Min(PatternShare, share / 2);
            if (plastic < Math.Max(12, least * area))
            {
                faults.Add($"{names[m.Groups[1].Value]}: stencil {m.Groups[2].Value} {name} shows its pattern in {plastic} of {area} pixels ({100f * plastic / area:0.0} %; its picture covers {100 * share:0.0} % of its half)");
            }
        }
        Assert.True(stencils.Count >= levels.Length, $"only {stencils.Count} stencils were logged for {levels.Length} levels");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
