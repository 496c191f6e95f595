/*
 * Proves that taps on or just after an advert stay out of the game below. GameUnderneath lays a
 * screen-filling button that logs each click, TapAt sends a tap and steps frames, and the tests
 * compare the log with what should have got through. The rig is started first, so adverts are
 * loaded before one is asked for. Both closing ways are covered: by the player's tap and by the
 * video itself.
 */
using System.Numerics;
using DipDye.Platform;

namespace Morva.Tests.Ads;

/// <summary>The game under an advert: a full-screen button on an ordinary canvas, so any tap that reaches the game clicks it.</summary>
public class AdvertTapThroughTests
{
    /// <summary>
    /// Returns the live list: later clicks appear in it, so callers read it again after each tap.
    /// </summary>
    private static List<string> GameUnderneath(AdsRig rig)
    {
        var clicks = new List<string>();
        var (go, _) = UiBuild.Canvas(rig.Engine, "Game Screen", 10);
        var button = UiBuild.Button(rig.Engine, "Whole Screen", go.transform, "", Color.white, new Vector2(100, 100));
        button.GetComponent<RectTransform>()!.Stretch();
        button.onClick.AddListener(() => clicks.Add("game"));
        return clicks;
    }

    /// <summary>
    /// Three frames are stepped so that the engine has handled the tap before the caller looks at
    /// the clicks.
    /// </summary>
    private static void TapAt(AdsRig rig, Vector2 screen)
    {
        rig.Engine.Input.TapScreen(screen);
        rig.Frames(3);
    }

    /// <summary>
    /// Works only while an advert with a close button is up; with none it throws. A rewarded video
    /// goes before an interstitial.
    /// </summary>
    private static Vector2 CloseButtonPoint(SimulatedMediationSdk sdk) =>
        (sdk.Rewarded?.CloseButton ?? sdk.Interstitial?.CloseButton)!.GetComponent<RectTransform>()!.ScreenCenter();

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void WhileAnAdvertIsUpNoTapReachesTheGame(string kind)
    {
        // With 30 s on both kinds neither advert can end during the test, which steps about 20
        // frames, a third of a second, once the advert is up.
        using var rig = new AdsRig(sim: new SimulatedAdsOptions { RewardedSeconds = 30, InterstitialCloseAfterSeconds = 30 }).Started();
        var clicks = GameUnderneath(rig);
        var sdk = rig.Sdk!;
        if (kind == "interstitial")
        {
            // Started leaves the run about 4.5 s old with a 30 s pacing, so without
            // ignoreConditions the request would be refused.
            KivoAds.ShowInterstitial(null, ignoreConditions: true);
        }
        else
        {
            KivoAds.ShowRewardedVideo(null, "hint");
        }
        Assert.True(rig.Until(() => sdk.Interstitial is not null || sdk.Rewarded is not null));
        rig.Frames(2);

        // The middle of the 540x960 screen, the four corners 3 px in from the edges, and a point
        // 60 px from one end.
        foreach (var p in new[] { new Vector2(270, 480), new Vector2(3, 3), new Vector2(537, 957), new Vector2(3, 957), new Vector2(537, 3), new Vector2(270, 60) })
        {
            TapAt(rig, p);
            Assert.True(rig.Engine.Input.IsPointerOverUI(p), $"the advert does not cover {p}");
        }
        // The game's button fills the screen, so a tap that slipped through anywhere would have
        // left an entry.
        Assert.Empty(clicks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTapMeantForAClosedAdvertNeverReachesTheScreenBelow(bool closesItself)
    {
        // Null leaves closing to the player; 0.5 makes the video close by itself half a second
        // after the payout.
        var sim = new SimulatedAdsOptions { RewardedSeconds = 1, RewardedAutoCloseSeconds = closesItself ? 0.5f : null };
        using var rig = new AdsRig(sim: sim).Started();
        var clicks = GameUnderneath(rig);
        var sdk = rig.Sdk!;
        bool? paid = null;
        KivoAds.ShowRewardedVideo(ok => paid = ok, "hint");
        Assert.True(rig.Until(() => sdk.Rewarded is { PaidOut: true }));
        // Taken while the video is still up, because the button can no longer be found once the
        // advert has closed.
        var x = CloseButtonPoint(sdk);
        if (closesItself)
        {
            Assert.True(rig.Until(() => sdk.Rewarded is null));
        }
        else
        {
            TapAt(rig, x);
            Assert.Null(sdk.Rewarded);
        }

        // The player's tap at the close button, a beat late (or twice): it is the advert's, not the game's.
        TapAt(rig, x);
        // Both late taps fall within about six frames, a tenth of a second, of the close.
        TapAt(rig, x);
        Assert.Empty(clicks);
        Assert.True(paid);

        // After a second the screen is the game's again. The single click also proves that the
        // button worked all along, so the empty log above means the taps were held back.
        rig.Seconds(1);
        TapAt(rig, x);
        Assert.Equal(["game"], clicks);
    }

    [Fact]
    public void ARewardedVideoThatHasPaidWaitsForThePlayerToCloseIt()
    {
        // Passing own options replaces the rig's default, which closes a paid video after 1.5 s;
        // here nothing but a tap would close it.
        using var rig = new AdsRig(sim: new SimulatedAdsOptions { RewardedSeconds = 1 }).Started();
        var sdk = rig.Sdk!;
        KivoAds.ShowRewardedVideo(null, "hint");
        Assert.True(rig.Until(() => sdk.Rewarded is { PaidOut: true }));
        rig.Seconds(10);
        Assert.NotNull(sdk.Rewarded?.CloseButton);
    }
}
