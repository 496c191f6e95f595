using DipDye.Testing;

namespace DipDye.EndToEnd;

[Collection(WindowedPlayCollection.Name)]
public class MarketWindowTests
{
    private const uint Paper = 0xFFFAF3;
    private const uint Butter = 0xFFE08A;
    private const uint Locked = 0xE9E1EC;
    private const uint Tomato = 0xC8402F;

    // The settings window grows with its rows: its head's top and the first switch row's middle at 540x960.
    private const int HeadTop = 240;
    private const int SwitchRow0 = 352;
    private const uint Berry = 0xA83A28;
    private const uint Mint = 0x8EDCC0;

    [Fact]
    public void TheWindowShowsTheTutorialTheSettingsTheOffersTheSoldStageAndTheMarket()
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

        // Settings: the window over a dimmed game, its tomato head and the sound, music and vibration switches.
        var settings = Shot("settings");
        Assert.True(settings.Count(100, HeadTop, 440, HeadTop + 60, c => Picture.Near(c, Tomato, 30)) > 3000, "settings head");
        Assert.True(settings.Count(330, SwitchRow0 - 25, 380, SwitchRow0 + 25, c => Picture.Near(c, Mint, 30)) > 1200, "sound switch on");
        Assert.True(settings.Count(330, SwitchRow0 + 55, 380, SwitchRow0 + 105, c => Picture.Near(c, Mint, 30)) > 1200, "music switch on");
        Assert.True(settings.Count(330, SwitchRow0 + 135, 380, SwitchRow0 + 185, c => Picture.Near(c, Mint, 30)) > 1200, "vibration switch on");

        // Offer: a banded card, the mint accept and tomato next-offer buttons just under it.
        var offer = Shot("offer");
        Assert.True(Picture.Near(offer[157, 780], Mint, 16), $"accept {offer[157, 780]}");
        Assert.True(offer.Count(300, 750, 460, 790, c => Picture.Near(c, Tomato, 20)) > 1500, "next offer");
        Assert.True(offer.Count(70, 300, 85, 500, c => c.r + c.g + c.b < 720) > 1000, "coloured card edge");

        var sold = Shot("offer-sold");
        Assert.True(sold.Count(130, 440, 400, 490, c => Picture.Near(c, Mint, 20)) > 5000, "profit box");
        Assert.True(sold.Count(190, 240, 350, 300, c => Picture.Near(c, Berry, 30)) > 1000, "SOLD!");

        // Market after the first sale: the sold first card, an affordable, the rewarded and a locked card.
        var market = Shot("market");
        Assert.True(market.Count(170, 30, 370, 75, c => Picture.Near(c, Berry, 30)) > 1500, "MARKET title");
        Assert.True(market[60, 200].r < 200 && market[60, 200].b < 140, $"sold card {market[60, 200]}");
        Assert.True(Picture.Near(market[470, 200], Paper, 10), $"affordable card {market[470, 200]}");
        Assert.True(Picture.Near(market[470, 450], Butter, 10), $"rewarded card {market[470, 450]}");
        Assert.True(Picture.Near(market[60, 650], Locked, 10), $"locked card {market[60, 650]}");
    }
}
