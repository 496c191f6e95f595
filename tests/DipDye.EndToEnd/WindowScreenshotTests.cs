namespace DipDye.EndToEnd;

public class WindowScreenshotTests
{
    private static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "dipdye-e2e-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }

    [Fact]
    public void TheTestSceneShowsALitTwoColourEggAndAGreenButtonWithAWhiteLabel()
    {
        var dir = TempDir();
        var file = Path.Combine(dir, "test.png");
        var run = AppProcess.RunWindowed("--scene", "test", "--size", "540x960", "--data-dir", dir,
            "--screenshot", file, "--quit-after-seconds", "2.5");
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        var pic = new Picture(file);
        Assert.Equal((540, 960), (pic.width, pic.height));

        // Sky-blue backdrop at a corner and beside the egg.
        Assert.True(Picture.Near(pic[4, 4], 0x87CEEB, 6), $"corner {pic[4, 4]}");
        Assert.True(Picture.Near(pic[20, 400], 0x87CEEB, 6), $"beside the egg {pic[20, 400]}");

        // The egg's centre is at y≈403: its texture's top half (v ≥ 0.5) is magenta, the bottom half yellow.
        var upper = pic[270, 290];
        Assert.True(upper.r > 150 && upper.g < 110 && upper.b > 90 && upper.b < upper.r, $"upper egg {upper}");
        var lower = pic[270, 520];
        Assert.True(lower.r > 180 && lower.g > 150 && lower.b < 110, $"lower egg {lower}");
        // Lit, not flat: the side facing away from the light is darker than the middle.
        var rim = pic[150, 520];
        Assert.True(rim.r + rim.g < lower.r + lower.g - 20, $"egg side {rim} vs middle {lower}");

        // The button: 300×100 px centred at (270, 835), a rounded green pill with "OK" in white.
        Assert.True(Picture.Near(pic[150, 835], 0x2E9E5B, 10), $"button {pic[150, 835]}");
        Assert.True(Picture.Near(pic[118, 790], 0x87CEEB, 6), $"rounded corner shows the backdrop {pic[118, 790]}");
        int white = pic.Count(230, 810, 310, 860, c => c.r > 220 && c.g > 220 && c.b > 220);
        Assert.True(white > 150, $"label pixels: {white}");
    }

    [Fact]
    public void TheSplashHasItsWarmBackdropTheTitleAPaintedEggAndASavedNamedShot()
    {
        var dir = TempDir();
        var file = Path.Combine(dir, "splash.png");
        var shots = Path.Combine(dir, "shots");
        var run = AppProcess.RunWindowed("--scene", "splash", "--data-dir", dir, "--screenshot", file, "--screenshots", shots, "--quit-after-seconds", "2");
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        var pic = new Picture(file);

        var corner = pic[3, 3];
        Assert.True(corner.r >= 245 && corner.g is >= 214 and <= 245 && corner.b is >= 192 and <= 232, $"corner {corner}");

        // Title in coral across the top.
        int coral = pic.Count(40, 110, 500, 220, c => Picture.Near(c, 0xFF7A66, 30));
        Assert.True(coral > 2000, $"coral title pixels: {coral}");

        // The egg in the middle wears its bands: mint, coral and butter all show.
        int mint = pic.Count(150, 300, 390, 650, c => c.g - c.r > 25 && c.g > 180);
        int red = pic.Count(150, 300, 390, 650, c => c.r - c.g > 80);
        int yellow = pic.Count(150, 300, 390, 650, c => c.r > 220 && c.g > 200 && c.b < 170);
        Assert.True(mint > 1000 && red > 1000 && yellow > 500, $"mint {mint}, coral {red}, butter {yellow}");

        Assert.True(File.Exists(Path.Combine(shots, "001-splash.png")), "the splash's named screenshot is missing: " + run.stdout);
    }
}
