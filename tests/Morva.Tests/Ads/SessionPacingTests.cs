/*
 * Plays a whole session against the pacing rules and then works out for itself which interstitials
 * were allowed. The loop records when each level asked and whether an advert appeared, while an
 * AdvertDemoTapper closes the adverts as a person would. The second loop replays those requests in
 * order and compares every one with the rules.
 */
namespace Morva.Tests.Ads;

public class SessionPacingTests
{
    // Eight levels of a new user, each played for 11 s, one hint video watched during the fourth; every level
    // asks for an interstitial as it starts; a person closes each one and lets the video run to its reward.
    [Fact]
    public void AnEightLevelSessionShowsTheInterstitialsThePacingAllowsAndNoMore()
    {
        using var rig = new AdsRig(sim: new SimulatedAdsOptions { InterstitialCloseAfterSeconds = 2, RewardedSeconds = 3, RewardedAutoCloseSeconds = 5 });
        KivoAds.Initialize();
        KivoAds.SetAdConditions(30, 30, 3, 5);
        var sdk = rig.Sdk!;
        var requests = new List<(float At, bool Shown)>();
        float? lastShown = null, rewardedAt = null;
        int shownNow = 0;
        rig.Engine.FindObjectOfType<MediationAdManager>()!.InterstitialShowed += _ => shownNow++;
        var person = rig.Engine.Create("Person").AddComponent<AdvertDemoTapper>(t => t.Sdk = sdk);

        for (int level = 1; level <= 8; level++)
        {
            float asked = rig.Now;
            int before = shownNow;
            bool started = false;
            // The callback runs whether or not an advert appears, so it only says that the level
            // may start; shownNow tells the two cases apart.
            KivoAds.ShowInterstitial(() => started = true);
            Assert.True(rig.Until(() => started));
            rig.Frames(1);
            requests.Add((asked, shownNow > before));
            if (shownNow > before)
            {
                lastShown = asked;
            }
            if (level == 4)
            {
                rig.Seconds(3);
                bool? paid = null;
                KivoAds.ShowRewardedVideo(ok => paid = ok, "hint");
                Assert.True(rig.Until(() => paid is not null));
                Assert.True(paid);
                rewardedAt = rig.Now;
            }
            rig.Seconds(11);
        }

        float? previous = null;
        foreach (var (at, shown) in requests)
        {
            // Grace matters only for requests made after the payout. Level 5 asks 11 s after it,
            // past the 5 s limit.
            bool graceOver = rewardedAt is not { } r || at - r >= 5 || at < r;
            // Nothing before 30 s, then at least 30 s between shown adverts. Refused requests
            // don't move previous, so they don't restart the wait.
            bool allowed = at >= 30 && (previous is null || at - previous.Value >= 30) && graceOver;
            Assert.True(allowed == shown, $"request at {at:0.0}s: shown {shown}, pacing allows {allowed}");
            if (shown)
            {
                previous = at;
            }
        }
        Assert.InRange(requests.Count(r => r.Shown), 2, 4);
        Assert.NotNull(lastShown);
        // One tap for each interstitial plus one for the hint video.
        Assert.Equal(requests.Count(r => r.Shown) + 1, person.Taps);
    }
}
