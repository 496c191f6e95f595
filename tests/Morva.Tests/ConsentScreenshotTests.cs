using DipDye.Platform;
using DipDye.Platform.Raylib;
using DipDye.Testing;
using KivoSdk;
using Morva.Tests.Support;

namespace Morva.Tests;

/// <summary>The pop-up and the consent screens drawn in a real window (under xvfb-run when there is no display).</summary>
public sealed class ConsentScreenshotTests
{
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "screenshots");

    private static Picture Shoot(string scene)
    {
        if (Environment.GetEnvironmentVariable("DIPDYE_NO_DISPLAY") == "1" || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.Skip("no display: run under xvfb-run");
        }
        Directory.CreateDirectory(Shots);
        var file = Path.Combine(Shots, scene + ".png");
        File.Delete(file);
        using var world = new ConsentWorld(headless: false);
        world.Engine.Scenes.Register(0, scene, ConsentPreviewScenes.For(scene)!);
        world.Engine.Scenes.LoadSceneNow(0);
        var host = new WindowHost(world.Engine, new WindowHostOptions { Width = 540, Height = 960, Screenshot = file, QuitAfterSeconds = 2.0, ScreenshotAfterSeconds = 0.8 });
        Assert.True(host.Run() > 0, "no frame was drawn");
        var pic = new Picture(file);
        Assert.Equal((540, 960), (pic.width, pic.height));
        return pic;
    }

    private static bool Dimmed((int r, int g, int b) c) => c.r is > 80 and < 130 && c.g is > 75 and < 125 && c.b is > 75 and < 130;

    [Fact]
    public void ThePopUpIsAWhiteCardOnADimmedBackdropWithTextAndAGreenAcceptButton()
    {
        var pic = Shoot("consent");
        Assert.True(Dimmed(pic[10, 10]) && Dimmed(pic[10, 950]), $"backdrop {pic[10, 10]} {pic[10, 950]}");
        Assert.True(Picture.Near(pic[45, 480], 0xFFFFFF, 4), $"card {pic[45, 480]}");
        Assert.True(Picture.Near(pic[120, 715], 0x23824A, 12), $"accept button {pic[120, 715]}");
        // Dark title and description letters, white accept label, blue links.
        int ink = pic.Count(60, 250, 480, 520, c => c.r < 140 && c.g < 140 && c.b < 150);
        int label = pic.Count(200, 690, 340, 740, c => c.r > 230 && c.g > 230 && c.b > 230);
        int blue = pic.Count(60, 560, 480, 640, c => c.b > 200 && c.r < 120);
        Assert.True(ink > 800 && label > 100 && blue > 100, $"title and text {ink}, accept label {label}, links {blue}");
    }

    [Theory]
    [InlineData("gdpr-initial", 0x95ABE2u)]
    [InlineData("gdpr-settings", 0x2F5FE0u)]
    public void AConsentScreenIsACardWithTextSwitchesAndItsButton(string scene, uint button)
    {
        // The initial screen's start button is pale until the privacy and age switches are on.
        var pic = Shoot(scene);
        Assert.True(Dimmed(pic[10, 10]), $"backdrop {pic[10, 10]}");
        int shade = pic.Count(100, 700, 440, 830, c => Picture.Near(c, button, 14));
        int off = pic.Count(385, 380, 480, 580, c => Picture.Near(c, 0xC7C7CC, 10));
        int ink = pic.Count(60, 130, 480, 330, c => c.r < 140 && c.g < 140 && c.b < 150);
        Assert.True(shade > 4000 && off > 500 && ink > 500, $"button {shade}, switches off {off}, text {ink}");
    }
}
