/*
 * Plays a person who taps the screen where PersonTapPoint says, first on an interstitial and then
 * on a rewarded video. The point is null until there is something to tap, so the test waits for it
 * before each tap.
 */
using DipDye.Platform;

namespace Morva.Tests.Ads;

public class PersonTapTests
{
    [Fact]
    public void ATapWhereAPersonWouldTapClosesTheInterstitialAndLetsTheVideoRunToItsReward()
    {
        // Thirty seconds keeps the video from closing by itself before the tap does it.
        var sim = new SimulatedAdsOptions { RewardedAutoCloseSeconds = 30 };
        using var rig = new AdsRig(sim: sim).Started();
        var sdk = rig.Sdk!;
        int closed = 0;
        KivoAds.ShowInterstitial(() => closed++, ignoreConditions: true);
        Assert.True(rig.Until(() => sdk.Interstitial is not null));
        Assert.Null(sdk.PersonTapPoint());
        Assert.True(rig.Until(() => sdk.PersonTapPoint() is not null));
        rig.Engine.Input.TapScreen(sdk.PersonTapPoint()!.Value);
        rig.Frames(3);
        Assert.Equal(1, closed);

        bool? paid = null;
        KivoAds.ShowRewardedVideo(ok => paid = ok, "unlock_city");
        Assert.True(rig.Until(() => sdk.Rewarded is not null));
        // One second before the reward is due there must still be nothing to tap.
        rig.Seconds(sim.RewardedSeconds - 1);
        Assert.Null(sdk.PersonTapPoint());
        Assert.True(rig.Until(() => sdk.PersonTapPoint() is not null));
        rig.Engine.Input.TapScreen(sdk.PersonTapPoint()!.Value);
        rig.Frames(3);
        Assert.Null(sdk.Rewarded);
        Assert.True(paid);
    }
}
