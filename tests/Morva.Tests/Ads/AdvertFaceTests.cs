/*
 * Reads the labels and the progress bar of the simulated adverts while the engine is stepped. Both
 * tests start a rig with short advert times, ask KivoAds for an advert, wait until the SDK exposes
 * its view, and compare the child objects found by name with the time that has passed.
 */
using DipDye.Platform;

namespace Morva.Tests.Ads;

/// <summary>What the player reads on the stand-in adverts: that they are adverts, and how long until they can leave or are paid.</summary>
public sealed class AdvertFaceTests
{
    private static string Said(Component view, string name) => view.transform.FindDeep(name)!.gameObject.GetComponent<Text>()!.text;

    [Fact]
    public void TheInterstitialSaysItIsAnAdvertAndCountsTheSecondsUntilItsCloseButton()
    {
        using var rig = new AdsRig(sim: new SimulatedAdsOptions { InterstitialCloseAfterSeconds = 3 }).Started();
        KivoAds.ShowInterstitial(null, ignoreConditions: true);
        Assert.True(rig.Until(() => rig.Sdk!.Interstitial is not null));
        var view = rig.Sdk!.Interstitial!;

        Assert.Equal("Advertisement", Said(view, "AdMark"));
        var seen = new List<string>();
        while (!view.CanClose && seen.Count < 10 * 60)
        {
            // Keeps a text only when it differs from the last one kept, so three seconds of frames
            // shrink to "3", "2", "1".
            if (seen.Count == 0 || seen[^1] != Said(view, "Countdown"))
            {
                seen.Add(Said(view, "Countdown"));
            }
            rig.Frames(1);
        }

        Assert.Equal(["3", "2", "1"], seen);
        // The loop ends on the frame that allows closing, and by then the number must already be
        // gone.
        Assert.Equal("", Said(view, "Countdown"));
        Assert.True(view.CloseButton!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void TheRewardedVideoCountsDownFillsItsBarAndSaysWhenTheRewardIsEarned()
    {
        // No automatic close is set, so the view is still there to be read after the payout.
        using var rig = new AdsRig(sim: new SimulatedAdsOptions { RewardedSeconds = 4, RewardedAutoCloseSeconds = null }).Started();
        KivoAds.ShowRewardedVideo(null, "hint");
        Assert.True(rig.Until(() => rig.Sdk!.Rewarded is not null));
        var view = rig.Sdk!.Rewarded!;
        var bar = view.transform.FindDeep("Progress")!.gameObject.GetComponent<Image>()!;

        Assert.Equal("Rewarded advert", Said(view, "AdMark"));
        Assert.Equal("Reward in 4 s", Said(view, "Countdown"));
        Assert.InRange(bar.fillAmount, 0, 0.05f);
        // After 1.5 of 4 seconds, 2.5 remain, which the label rounds up to 3. The bar stands near
        // 1.5 / 4 = 0.375, inside the range below.
        rig.Seconds(1.5);
        Assert.Equal("Reward in 3 s", Said(view, "Countdown"));
        Assert.InRange(bar.fillAmount, 0.3f, 0.45f);
        Assert.True(rig.Until(() => view.PaidOut, 10));
        rig.Frames(2);

        Assert.Equal("Reward earned!", Said(view, "Countdown"));
        Assert.Equal(1, bar.fillAmount);
        Assert.NotNull(view.CloseButton);
    }
}
