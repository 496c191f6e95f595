using DipDye.Testing;

namespace DipDye.EndToEnd;

public class WindowScreenshotTests
{
    [Fact]
    public void TheTestSceneShowsALitTwoColourEggAGreenButtonWithAWhiteLabelAndARenderTexture()
    {
        var dir = TempFolder.Create();
        var file = Path.Combine(dir, "test.png");
        var run = AppProcess.RunWindowed("--scene", "test", "--size", "540x960", "--data-dir", dir,
            "--screenshot", file, "--fixed-step", "--quit-after-seconds", "2.5");
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        // Every shader compiled and the TTF font was found.
        Assert.DoesNotContain(run.log.Split('\n'), line => line.Contains("shader") || line.Contains("font"));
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

        // A second camera clears its target texture to orange; a quad at the top-left shows it,
        // and the copy back into the texture's texels holds the same colour.
        Assert.True(Picture.Near(pic[77, 94], 0xFF8C1A, 8), $"render texture quad {pic[77, 94]}");
        Assert.Contains("render texture read back: 255,140,26,255", run.log);

        // The time limit closes the window the way a player would: OnApplicationQuit runs first.
        Assert.Contains("application quit cleanly", run.log);
    }

    // The splash alone, and the real start where the boot sequence moves on to the game by itself:
    // the screenshot shows the opening screen either way.
    [Fact]
    public void TheSplashHasItsWarmBackdropTheTitleAPaintedEggAndASavedNamedShot()
    {
        var dir = TempFolder.Create();
        var file = Path.Combine(dir, "splash.png");
        var shots = Path.Combine(dir, "shots");
        var run = AppProcess.RunWindowed("--scene", "splash", "--data-dir", dir, "--screenshot", file, "--screenshots", shots, "--fixed-step", "--quit-after-seconds", "2");
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        var pic = new Picture(file);

        var corner = pic[3, 3];
        Assert.True(corner.r >= 245 && corner.g is >= 214 and <= 245 && corner.b is >= 192 and <= 232, $"corner {corner}");

        // Title in berry across the top.
        int berry = pic.Count(40, 110, 500, 220, c => Picture.Near(c, 0xA83A28, 30));
        Assert.True(berry > 2000, $"berry title pixels: {berry}");

        // The egg in the middle wears its bands: mint, coral and butter all show.
        int mint = pic.Count(150, 300, 390, 650, c => c.g - c.r > 25 && c.g > 180);
        int red = pic.Count(150, 300, 390, 650, c => c.r - c.g > 80);
        int yellow = pic.Count(150, 300, 390, 650, c => c.r > 220 && c.g > 200 && c.b < 170);
        Assert.True(mint > 1000 && red > 1000 && yellow > 500, $"mint {mint}, coral {red}, butter {yellow}");

        Assert.True(File.Exists(Path.Combine(shots, "001-splash.png")), "the splash's named screenshot is missing: " + run.log);
    }

    [Fact]
    public void AFirstStartShowsTheConsentCardOverTheDimmedSplash()
    {
        var dir = TempFolder.Create();
        var file = Path.Combine(dir, "consent.png");
        var run = AppProcess.RunWindowed("--data-dir", dir, "--screenshot", file, "--fixed-step", "--quit-after-seconds", "2");
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        var pic = new Picture(file);

        // The splash is still behind, dimmed: its cream corner turns a muted brown.
        var corner = pic[3, 3];
        Assert.True(corner.r is > 70 and < 200 && corner.r > corner.b, $"dimmed corner {corner}");
        // A white card in the middle, and the green accept button low on it.
        int white = pic.Count(60, 180, 480, 260, c => c.r > 245 && c.g > 245 && c.b > 245);
        Assert.True(white > 20000, $"card pixels: {white}");
        int green = pic.Count(90, 690, 450, 740, c => c.g - c.r > 60 && c.g - c.b > 30);
        Assert.True(green > 8000, $"accept button pixels: {green}");
        Assert.DoesNotContain("sceneloader finished", run.log);
    }

    [Fact]
    public void WithoutAnyFontFileTheGameStartsAndDrawsItsTextsInTheBuiltInFontSayingSoOnce()
    {
        var dir = TempFolder.Create();
        // A fontconfig that knows no folder of fonts, as on a machine without any installed.
        var conf = Path.Combine(dir, "fonts.conf");
        File.WriteAllText(conf, $"<?xml version=\"1.0\"?>\n<fontconfig><cachedir>{Path.Combine(dir, "fc-cache")}</cachedir></fontconfig>\n");
        var file = Path.Combine(dir, "consent.png");
        var run = AppProcess.RunWindowed(new Dictionary<string, string> { ["FONTCONFIG_FILE"] = conf },
            "--data-dir", dir, "--screenshot", file, "--fixed-step", "--quit-after-seconds", "2.5");
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        Assert.Single(run.log.Split('\n'), l => l.Contains("using the built-in font"));
        // The consent card still reads: dark title letters and the white label on the green accept button.
        var pic = new Picture(file);
        int title = pic.Count(100, 260, 440, 310, c => c.r < 140 && c.g < 140 && c.b < 150);
        int accept = pic.Count(200, 690, 340, 740, c => c.r > 230 && c.g > 230 && c.b > 230);
        Assert.True(title > 300 && accept > 100, $"title {title}, accept label {accept}");
    }
}
