/*
 * Follows the banner's height from KivoAds to what must make room for it: the background strip,
 * the UI's safe area and a camera's view. The tests start the rig, resize the window or hide the
 * banner, step two frames so the change can spread, and read the results. The height is in screen
 * pixels, so it changes with the window.
 */
using DipDye.Platform;

namespace Morva.Tests.Ads;

public class BannerTests
{
    [Fact]
    public void TheBannerReportsItsScreenHeightSoTheCameraAndTheScreensMakeRoomAndItsBackgroundFollows()
    {
        using var rig = new AdsRig();
        var heights = new List<int>();
        KivoAds.BannerHeightChanged += heights.Add;
        // The strip and the height handler are in place before the adverts start, so they meet the
        // first banner too.
        var strip = rig.Engine.Instantiate(BannerBackground.TemplateName)!.GetComponent<BannerBackground>()!;
        rig.Started();

        // 540x960 is half the 1080x1920 reference, the banner 150 units tall.
        Assert.Equal(75, KivoAds.BannerHeightPixels);
        Assert.Equal(75, heights[^1]);
        Assert.True(strip.IsShown);
        Assert.Equal(new UIInsets(0, 75, 0, 0), rig.Engine.UI.safeAreaInsets);

        rig.Engine.Screen.Resize(1080, 1920);
        rig.Frames(2);
        Assert.Equal(150, KivoAds.BannerHeightPixels);
        Assert.Equal(150, heights[^1]);
        Assert.Equal(150, rig.Engine.UI.safeAreaInsets.bottom);

        KivoAds.HideBanner();
        rig.Frames(2);
        Assert.Equal((0, 0, false), (KivoAds.BannerHeightPixels, heights[^1], strip.IsShown));
        Assert.Equal(default, rig.Engine.UI.safeAreaInsets);
    }

    [Fact]
    public void ACameraWithTheInsetStartsItsViewAboveTheBannerAndFollowsTheWindow()
    {
        using var rig = new AdsRig();
        var camera = rig.Engine.Create("Camera").AddComponent<Camera>();
        camera.gameObject.AddComponent<BannerCameraInset>();
        Assert.Equal(new System.Numerics.Vector4(0, 0, 1, 1), camera.rect);

        rig.Started();
        // The rect is left, bottom, width, height as shares of the window: 75 of 960 pixels raises
        // the bottom to about 0.078 and leaves a height of about 0.922.
        Assert.Equal(new System.Numerics.Vector4(0, 75 / 960f, 1, 1 - 75 / 960f), camera.rect);

        // A window twice as tall with a banner twice as tall keeps the share; a shorter one with the same banner gives a larger share.
        rig.Engine.Screen.Resize(540, 480);
        rig.Frames(2);
        // Taken from the reported height, since the banner's pixels may change with the window as
        // well.
        float bottom = KivoAds.BannerHeightPixels / 480f;
        Assert.Equal(new System.Numerics.Vector4(0, bottom, 1, 1 - bottom), camera.rect);

        KivoAds.HideBanner();
        rig.Frames(2);
        Assert.Equal(new System.Numerics.Vector4(0, 0, 1, 1), camera.rect);
    }

    [Theory]
    [InlineData("#FF8800", 1f, 0x88 / 255f, 0f, 1f)]
    [InlineData("00000080", 0f, 0f, 0f, 0x80 / 255f)]
    [InlineData("purple", 0f, 0f, 0f, 1f)]
    [InlineData(null, 0f, 0f, 0f, 1f)]
    public void TheStripColourReadsHexAndFallsBackToBlack(string? text, float r, float g, float b, float a)
    {
        // The # is optional and a fourth pair of digits is alpha, so "00000080" is black at 128 /
        // 255. A word or null gives opaque black.
        var c = BannerBackground.ParseColor(text);
        // The colours match when their four differences add up to less than 0.001, which absorbs
        // float rounding.
        Assert.Equal((r, g, b, a), (c.r, c.g, c.b, c.a), (x, y) => Math.Abs(x.Item1 - y.Item1) + Math.Abs(x.Item2 - y.Item2) + Math.Abs(x.Item3 - y.Item3) + Math.Abs(x.Item4 - y.Item4) < 1e-3);
    }
}
