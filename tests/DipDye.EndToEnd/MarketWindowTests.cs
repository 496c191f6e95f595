using DipDye.Testing;

namespace DipDye.EndToEnd;

[Collection(WindowedPlayCollection.Name)]
public class MarketWindowTests
{
    private const uint Paper = 0xFFFAF3;
    private const uint Butter = 0xFFE08A;
    private const uint Locked = 0xE9E1EC;
    private const uint Coral = 0xFF7A66;
    private const uint Mint = 0x8EDCC0;

    [Fact]
    public void The_window_shows_the_tutorial_the_settings_the_offers_the_sold_stage_and_the_market()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dipdye-e2e-shop-" + Guid.NewGuid().ToString("N")[..8]);
        var shots = Path.Combine(dir, "shots");
        var run = AppProcess.RunWindowed("--demo", "--quit-after-levels", "6", "--size", "540x960", "--data-dir", dir, "--screenshots", shots,
            "--time-scale", AppProcess.WindowTimeScale);
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        // The game ran its steps faster than the frames it showed.
        var (frames, steps) = AppProcess.WindowFrames(run.stdout);
        Assert.True(steps >= int.Parse(AppProcess.WindowTimeScale) * (frames - 1), $"{steps} steps in {frames} frames");
        Picture Shot(string name) => new(Directory.GetFiles(shots, "*-" + name + ".png").Order().First());

        // Tutorial: the room is shaded next to a plain level's, the lit ring sits on the first bucket.
        var tutorial = Shot("tutorial");
        var plain = new Picture(Directory.GetFiles(shots, "*-level-complete.png").Order().ElementAt(2));
        Assert.True(tutorial[400, 300].r < plain[400, 300].r - 60, $"shade {tutorial[400, 300]} against {plain[400, 300]}");
        Assert.True(tutorial.Count(110, 580, 270, 750, c => c.r > 245 && c.g > 245 && c.b > 245) > 300, "spotlight ring and hand");

        // Settings: the window over a dimmed game, its coral head and the sound, music and vibration switches.
        var settings = Shot("settings");
        Assert.True(settings.Count(100, 225, 440, 285, c => Picture.Near(c, Coral, 30)) > 3000, "settings head");
        Assert.True(settings.Count(328, 340, 385, 390, c => Picture.Near(c, Mint, 30)) > 1200, "sound switch on");
        Assert.True(settings.Count(328, 410, 385, 460, c => Picture.Near(c, Mint, 30)) > 1200, "music switch on");
        Assert.True(settings.Count(328, 480, 385, 530, c => Picture.Near(c, Mint, 30)) > 1200, "vibration switch on");

        // Offer: a banded card, the mint accept and coral next-offer buttons.
        var offer = Shot("offer");
        Assert.True(Picture.Near(offer[157, 731], Mint, 16), $"accept {offer[157, 731]}");
        Assert.True(offer.Count(300, 710, 460, 750, c => Picture.Near(c, Coral, 20)) > 1500, "next offer");
        Assert.True(offer.Count(70, 300, 85, 500, c => c.r + c.g + c.b < 720) > 1000, "coloured card edge");

        var sold = Shot("offer-sold");
        Assert.True(sold.Count(130, 440, 400, 490, c => Picture.Near(c, Mint, 20)) > 5000, "profit box");
        Assert.True(sold.Count(190, 240, 350, 300, c => Picture.Near(c, Coral, 30)) > 1000, "SOLD!");

        // Market after the first sale: the sold first card, an affordable, the rewarded and a locked card.
        var market = Shot("market");
        Assert.True(market.Count(170, 30, 370, 75, c => Picture.Near(c, Coral, 30)) > 1500, "MARKET title");
        Assert.True(market[40, 200].r < 200 && market[40, 200].b < 140, $"sold card {market[40, 200]}");
        Assert.True(Picture.Near(market[295, 200], Paper, 10), $"affordable card {market[295, 200]}");
        Assert.True(Picture.Near(market[295, 450], Butter, 10), $"rewarded card {market[295, 450]}");
        Assert.True(Picture.Near(market[40, 700], Locked, 10), $"locked card {market[40, 700]}");
    }
}
