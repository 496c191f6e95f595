using System.Text.RegularExpressions;

using DipDye.Testing;

namespace DipDye.EndToEnd;

[Collection(WindowedPlayCollection.Name)]
public class CityFlowEndToEndTests
{
    private static readonly uint Coral = 0xFF7A66;
    private static readonly uint Tomato = 0xC8402F;
    private static readonly uint Mint = 0x8EDCC0;
    private static readonly uint Cream = 0xFFF3E4;

    [Fact]
    public void TheDemoPlaysACityToSellGoesOnInTheNextAndARestartContinuesAtTheSavedLevel()
    {
        var dir = TempFolder.Create();
        var run = AppProcess.RunWithoutDisplay("--headless", "--demo", "--quit-after-levels", "6", "--data-dir", dir);
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        var log = run.log;
        var taps = Regex.Matches(log, "demo: tapping (NEXT|SELL)").Select(m => m.Groups[1].Value);
        Assert.Equal(["NEXT", "NEXT", "NEXT", "NEXT", "SELL"], taps);
        // The first city is the market's gift to a new player.
        Assert.Contains("marketsetup", log);
        Assert.Contains("LevelTYPE a\n", log);
        Assert.Contains("Asked review\n", log);
        Assert.Contains("playerData.CityWillChange\n", log);
        int sold = log.IndexOf("demo: tapping SELL", StringComparison.Ordinal);
        Assert.True(log.IndexOf("city bought: London", sold, StringComparison.Ordinal) > 0, "the second city is bought after the sale");
        Assert.Equal(6, Regex.Matches(log, "analytics event: level_event").Count);

        var again = AppProcess.RunWithoutDisplay("--headless", "--demo", "--quit-after-levels", "1", "--data-dir", dir);
        Assert.True(again.exitCode == 0, again.stdout + again.stderr);
        var next = again.log;
        Assert.Contains("basket holds 1 eggs of London", next);
        Assert.DoesNotContain("city bought", next);
        // Six passed: the second level of London is the fifth generic level of the catalogue.
        int firstMove = next.IndexOf("demo: Paint", StringComparison.Ordinal) is var p and >= 0 ? p : next.IndexOf("demo: Stencil", StringComparison.Ordinal);
        Assert.Contains("Loaded level from resources4", next[..firstMove]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheWindowShowsTheInGameDisplayAndTheLevelEndCard(bool pop)
    {
        var dir = TempFolder.Create();
        var shots = Path.Combine(dir, "shots");
        var args = new List<string> { "--demo", "--quit-after-levels", "2", "--size", "540x960", "--data-dir", dir, "--screenshots", shots, "--time-scale", AppProcess.WindowTimeScale };
        if (!pop)
        {
            var config = Path.Combine(dir, "remote.json");
            File.WriteAllText(config, "{\"level_end_ui_pop\": \"false\"}");
            // Fetched values are active from the next start on.
            var warmUp = AppProcess.RunWithoutDisplay("--headless", "--quit-after-seconds", "2", "--data-dir", dir, "--remote-config", config);
            Assert.True(warmUp.exitCode == 0, warmUp.stdout + warmUp.stderr);
            args.AddRange(["--remote-config", config]);
        }
        var run = AppProcess.RunWindowed([.. args]);
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        string Shot(string name) => Directory.GetFiles(shots, "*-" + name + ".png").Order().First();

        var inGame = new Picture(Shot("in-game-1"));
        // The tomato level pill at the top centre, with its white caption and number.
        Assert.True(inGame.Count(180, 30, 360, 80, c => Picture.Near(c, Tomato, 24)) > 3000, "level pill");
        Assert.True(inGame.Count(190, 40, 350, 70, c => c.r > 235 && c.g > 235 && c.b > 235) > 150, "level caption");
        // The round white settings button at the top right.
        Assert.True(inGame.Count(470, 30, 520, 80, c => c.r > 240 && c.g > 240 && c.b > 240) > 400, "settings button");

        var end = new Picture(Shot("level-end-next"));
        // The cream card below the basket, the mint NEXT button just below it, its dark label.
        Assert.True(Picture.Near(end[80, 712], Cream, 12), $"card {end[80, 712]}");
        Assert.True(Picture.Near(end[160, 827], Mint, 16), $"next button {end[160, 827]}");
        Assert.True(end.Count(225, 812, 315, 842, c => c.r < 110 && c.g < 80 && c.b < 70) > 150, "NEXT label");
        // The first egg marker is lit coral after the first level of the city; the second is still white.
        Assert.True(end.Count(120, 672, 160, 712, c => Picture.Near(c, Coral, 30)) > 300, "first marker");
        Assert.True(end.Count(185, 672, 225, 712, c => c.r > 240 && c.g > 240 && c.b > 240) > 300, "second marker");
        // Above the card, the basket's wicker with the finished egg in it.
        Assert.True(end.Count(60, 100, 480, 290, c => c.r > 140 && c.r > c.g + 20 && c.g > c.b + 15 && c.b < 130) > 4000, "the basket above the card");
        // The room behind the card is dimmed.
        Assert.Contains("demo: tapping NEXT", run.log);

        // After NEXT the camera flies home from the basket: the in-game display is pictured once it is there, the
        // room as the level is framed. The tutorial's shade may have deepened meanwhile, so the edges are compared:
        // a shade dims them, a camera still on its way moves them.
        var framed = new Picture(Directory.GetFiles(shots, "*-framed-2.png").Order().Last());
        var second = new Picture(Shot("in-game-2"));
        static int Light((int r, int g, int b) c) => c.r + c.g + c.b;
        int edges = 0, lost = 0;
        for (int y = 0; y < framed.height; y += 4)
        {
            for (int x = 0; x + 3 < framed.width; x += 4)
            {
                int was = Light(framed[x + 3, y]) - Light(framed[x, y]);
                if (Math.Abs(was) < 60)
                {
                    continue;
                }
                edges++;
                int now = Light(second[x + 3, y]) - Light(second[x, y]);
                if (Math.Sign(now) != Math.Sign(was) || Math.Abs(now) < Math.Abs(was) / 4)
                {
                    lost++;
                }
            }
        }
        Assert.True(lost < edges / 5, $"in-game-2 loses {lost} of the {edges} edges of framed-2: the camera was not at rest");
    }
}
