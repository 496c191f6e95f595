using System.Text.RegularExpressions;
using DipDye.Platform;

using DipDye.Testing;

namespace DipDye.EndToEnd;

[Collection(WindowedPlayCollection.Name)]
public class LevelPlayTests
{
    private static string PlayedLevels(string dataDir)
    {
        var engine = new Engine(new EngineOptions { Headless = true, DataDirectory = dataDir });
        using var db = PreferenceDatabase.Open(dataDir, engine.Console);
        return db.ObscuredPrefs.GetString("played_levels");
    }

    [Fact]
    public void TheDemoPassesTheFirstLevelThroughTapsAndArchivesIt()
    {
        var dir = TempFolder.Create();
        var run = AppProcess.RunWithoutDisplay("--headless", "--demo", "--quit-after-levels", "1", "--data-dir", dir);
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        var log = run.log;
        Assert.Contains("Loaded level from resources0", log);
        var firstLevel = log[..log.IndexOf("saved texture", StringComparison.Ordinal)];
        Assert.Equal(4, Regex.Matches(firstLevel, "demo: (Paint|Stencil) \\d at").Count);
        Assert.Contains("Compared\n", log);
        Assert.Contains("RCount0\n", log);
        Assert.Contains("saved texture", log);
        Assert.Equal("[\"1024Textures/level_0\"]", PlayedLevels(dir));
    }

    // The camera swings back from the basket at the start of every level after the first.
    [Fact]
    public void TheDemoTapsOnlyOnceTheCameraIsStillSoEveryTapLandsInTheWindow()
    {
        var dir = TempFolder.Create();
        var run = AppProcess.RunWithoutDisplay("--headless", "--demo", "--quit-after-levels", "4", "--size", "540x960", "--data-dir", dir);
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        var taps = Regex.Matches(run.log, "demo: (?:Paint|Stencil) \\d+ at (-?\\d+),(-?\\d+)")
            .Select(m => (x: int.Parse(m.Groups[1].Value), y: int.Parse(m.Groups[2].Value))).ToList();
        Assert.True(taps.Count >= 12, $"only {taps.Count} taps");
        Assert.All(taps, t => Assert.True(t.x is >= 0 and < 540 && t.y is >= 0 and < 960, $"a tap at {t.x},{t.y} is outside the window"));
    }

    [Fact]
    public void WithStencilsComingOffAfterEveryPaintTheRemovalCompares()
    {
        var dir = TempFolder.Create();
        var config = Path.Combine(dir, "remote.json");
        File.WriteAllText(config, "{\"removeStencilsAfterPaint\": \"true\"}");
        var run = AppProcess.RunWithoutDisplay("--headless", "--demo", "--quit-after-levels", "1", "--data-dir", dir, "--remote-config", config);
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        Assert.Contains("removeStencilsAfterPaintTrue", run.log);
        Assert.Contains("COMPARED\n", run.log);
        Assert.Contains("saved texture", run.log);
        Assert.Equal("[\"1024Textures/level_0\"]", PlayedLevels(dir));
    }

    private static (int x, int y) Point(string log, string what)
    {
        var m = Regex.Match(log, "demo: " + what + " at (\\d+),(\\d+)");
        Assert.True(m.Success, "no position of " + what + " in the log");
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
    }

    private static int Changed(Picture a, Picture b, (int x, int y) at, int half) =>
        a.Count(at.x - half, at.y - half, at.x + half, at.y + half, _ => true)
        - Enumerable.Range(at.y - half, 2 * half).Sum(y => Enumerable.Range(at.x - half, 2 * half).Count(x =>
        {
            var p = a[x, y];
            var q = b[x, y];
            return Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) < 30;
        }));

    [Fact]
    public void MidLevelTheWindowShowsEggBucketsRackAndGoalAndTheMovesAnimate()
    {
        var dir = TempFolder.Create();
        var shots = Path.Combine(dir, "shots");
        var run = AppProcess.RunWindowed("--demo", "--quit-after-levels", "1", "--size", "540x960", "--data-dir", dir, "--screenshots", shots,
            "--time-scale", AppProcess.WindowTimeScale, "--frame-stats");
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        Assert.Matches(@"frame stats: first frame shown [\d.]+ s after the start", run.stdout);
        string Shot(string name) => Directory.GetFiles(shots, "*-" + name + ".png").Single();
        var rest = new Picture(Shot("level-rest"));
        var dip = new Picture(Shot("dip-middle"));
        var putOn = new Picture(Shot("stencil-puton"));
        var log = run.log;
        var egg = Point(log, "egg");
        var pink = Point(log, "paint 0");
        var blue = Point(log, "paint 1");
        var stencil = Point(log, "stencil 0");
        var goal = Point(log, "goal");

        // The bare egg is a light cream; the first level's buckets hold pink and blue paint.
        // The first level is a tutorial, so the shot is under its shade fading in: the colours keep their hue, not their
        // brightness, so they are measured against the goal card's white paper under the same shade: the egg as light and as
        // grey as the paper, a paint's or the card's colour standing out by a quarter of the paper's brightness.
        var e = rest[egg.x, egg.y];
        var paper = (r: 0, g: 0, b: 0);
        for (int y = goal.y - 60; y < goal.y + 60; y++)
        {
            for (int x = goal.x - 60; x < goal.x + 60; x++)
            {
                var c = rest[x, y];
                paper = Math.Abs(c.r - c.g) < 30 && Math.Abs(c.g - c.b) < 30 && c.r > paper.r ? c : paper;
            }
        }
        Assert.True(paper.r > 90, $"no white paper round the goal card's egg at {goal}: {paper}");
        Assert.True(e.r > paper.r - 20 && e.g > paper.g - 20 && e.b > paper.b - 25 && Math.Abs(e.r - e.g) < 30 && Math.Abs(e.g - e.b) < 30, $"egg {e}, the card's paper {paper}");
        var p = rest[pink.x, pink.y];
        Assert.True(p.r > p.g + 25 && p.r > 200, $"pink paint {p}");
        var b = rest[blue.x, blue.y];
        Assert.True(b.b > b.r + paper.r / 4, $"blue paint {b}, the card's paper {paper}");
        // The rack's cap stands where the stencil is, and the goal card shows the pink-over-blue egg.
        Assert.True(Changed(rest, putOn, stencil, 20) > 200, "the egg should have flown to the rack stencil");
        int goalPink = rest.Count(goal.x - 40, goal.y - 50, goal.x + 40, goal.y, c => c.r > c.g + paper.r / 4 && c.b > c.g);
        int goalBlue = rest.Count(goal.x - 40, goal.y, goal.x + 40, goal.y + 50, c => c.b > c.r + paper.r / 4);
        Assert.True(goalPink > 300 && goalBlue > 300, $"goal card pink {goalPink}, blue {goalBlue}");

        // In the middle of the dip the egg is in the bucket, not at home; the bucket looks different too.
        Assert.True(Changed(rest, dip, egg, 20) > 500, "the egg should have left its stand for the dip");
        Assert.True(Changed(rest, dip, (pink.x, pink.y - 30), 20) > 200, "the egg should be over the pink bucket");
        Assert.True(Changed(rest, putOn, egg, 20) > 500, "the egg should have left for the stencil");
    }
}
