/*
 * Plays the advert showcase in a real window and checks the resulting screenshots by colour.
 * AdsShowcase.Build gets the engine, the SDK and a temporary folder, WindowHost.Run drives the
 * frames, and the three pictures are then loaded from that folder. Colours are judged by their
 * share of the picture, which tolerates small shifts in layout, and one strip pixel is read
 * directly.
 */
using DipDye.Platform.Raylib;
using Morva.Tests.Support;
using StbImageSharp;

namespace Morva.Tests.Ads;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so tests that open a
/// window under this name take turns.
/// </summary>
[Collection(OneWindowCollection.Name)]
public class AdvertWindowTests
{
    /// <summary>
    /// Gives the fraction of pixels, 0 to 1, whose red, green and blue each lie within the
    /// tolerance; alpha is not compared. With 24, the red of 0x87CEEB (135) matches 111 to 159.
    /// </summary>
    private static double Share(ImageResult image, uint rgb, int tolerance = 24)
    {
        int r = (int)(rgb >> 16) & 0xFF, g = (int)(rgb >> 8) & 0xFF, b = (int)rgb & 0xFF;
        int hits = 0, count = image.Width * image.Height;
        for (int i = 0; i < count; i++)
        {
            var d = image.Data.AsSpan(i * 4, 3);
            if (Math.Abs(d[0] - r) <= tolerance && Math.Abs(d[1] - g) <= tolerance && Math.Abs(d[2] - b) <= tolerance)
            {
                hits++;
            }
        }
        return (double)hits / count;
    }

    /// <summary>
    /// Rows run from the top with four bytes a pixel: in a picture 540 wide, (3, 955) starts at
    /// byte (955 * 540 + 3) * 4 = 2062812.
    /// </summary>
    private static (byte R, byte G, byte B) Pixel(ImageResult image, int x, int yFromTop)
    {
        int i = (yFromTop * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    [Fact]
    public void BannerInterstitialAndRewardedVideoAreDrawnInTheWindow()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.Skip("No display; run under xvfb-run.");
        }
        var folder = Directory.CreateTempSubdirectory("morva-shots-").FullName;
        var sim = new SimulatedAdsOptions { InterstitialCloseAfterSeconds = 1, RewardedSeconds = 2.5f, RewardedAutoCloseSeconds = 0.3f };
        using (var rig = new AdsRig(sim: sim))
        {
            AdsShowcase.Build(rig.Engine, rig.Sdk, folder, quitWhenDone: true);
            var frames = new WindowHost(rig.Engine, new WindowHostOptions { Size = (540, 960), QuitAfterSeconds = 40, Msaa = false, TimeScale = 4 }).Run();
            Assert.True(frames > 0);
            Assert.Contains(rig.Lines, l => l == "Showcase: rewarded video paid out: True");
        }
        // Four components are asked for whatever the file holds, because Share and Pixel step
        // through the data four bytes at a time.
        ImageResult Load(string name) => ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(folder, name)), ColorComponents.RedGreenBlueAlpha);

        var banner = Load("ads-banner.png");
        Assert.Equal((540, 960), (banner.Width, banner.Height));
        // The banner is 75 px at the bottom centre: cream with its strip behind it, the sky above.
        Assert.InRange(Share(banner, 0xFFF4D6), 0.02, 0.08);
        Assert.True(Share(banner, 0x87CEEB) > 0.3);
        // Three pixels from the left and in the fifth row from the bottom: within the 75 px strip
        // but beside the centred banner, so the strip's own dark colour shows.
        var strip = Pixel(banner, 3, 955);
        Assert.True(strip.R < 30 && strip.G < 30 && strip.B < 30, $"strip {strip}");
        Assert.True(Share(banner, 0xC04A1E) > 0.002, "the banner's button");

        var interstitial = Load("ads-interstitial.png");
        Assert.True(Share(interstitial, 0xBFE6F5) > 0.15, "sky");
        Assert.True(Share(interstitial, 0x2F8FB8) > 0.15, "lake");
        Assert.True(Share(interstitial, 0x222831) > 0.001, "close button");

        var rewarded = Load("ads-rewarded.png");
        Assert.True(Share(rewarded, 0x3B2A4F) + Share(rewarded, 0x5A3F78) > 0.4, "backdrop");
        Assert.True(Share(rewarded, 0xFFB347) > 0.001, "progress bar under way");
        Assert.True(Share(rewarded, 0xD9A566) > 0.03, "castle");
    }
}
