namespace Morva.Tests.Ads;

public class MediationAdManagerTests
{
    [Theory]
    [InlineData("rewarded:reward")]
    [InlineData("interstitial:inter")]
    public void AFailedLoadIsRetriedOnceThreeSecondsLaterAgainAndAgain(string unit)
    {
        using var rig = new AdsRig(sim: new SimulatedAdsOptions { FailLoads = true });
        KivoAds.Initialize();
        var manager = KivoAds.Manager!;
        var failedAt = new List<float>();
        var requestedAt = new List<float>();
        if (unit.StartsWith("rewarded", StringComparison.Ordinal))
        {
            manager.RewardedFailedToLoad += _ => failedAt.Add(rig.Now);
        }
        else
        {
            manager.InterstitialFailedToLoad += _ => failedAt.Add(rig.Now);
        }
        int seen = 0;
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            rig.Frames(1);
            var requests = rig.Sdk!.LoadRequests.Where(r => r == unit).Count();
            for (; seen < requests; seen++)
            {
                requestedAt.Add(rig.Now);
            }
        }

        Assert.True(failedAt.Count >= 3, $"{failedAt.Count} failures");
        for (int i = 0; i < failedAt.Count - 1; i++)
        {
            Assert.InRange(requestedAt[i + 1] - failedAt[i], 3f - 0.02f, 3f + 0.02f);
        }
        Assert.InRange(requestedAt.Count - failedAt.Count, 0, 1);
    }

    [Fact]
    public void RightAfterTheSdkStartsBannerRewardedAndInterstitialLoadInThatOrderAndTheBannerWaitsToBeShown()
    {
        using var rig = new AdsRig();
        KivoAds.Initialize();
        KivoAds.HideBanner();
        rig.Seconds(1);
        Assert.Equal(["banner:banner", "rewarded:reward", "interstitial:inter"], rig.Sdk!.LoadRequests);
        Assert.Null(rig.Sdk.Banner);
        Assert.Equal(("key-a", false, false), (rig.Sdk.SdkKey, rig.Sdk.AgeRestricted, rig.Sdk.CreativeDebuggerEnabled));
    }

    [Fact]
    public void EveryShowLoadsTheNextAdvertAndAFailedLoadNamesTheLastShowsPlacement()
    {
        var sim = new SimulatedAdsOptions();
        using var rig = new AdsRig(sim: sim).Started();
        var manager = KivoAds.Manager!;
        var errors = new List<string>();
        manager.InterstitialFailedToLoad += e => errors.Add(e.placement);

        manager.ShowInterstitial("level_end");
        Assert.True(rig.Until(() => rig.Sdk!.Interstitial is { CanClose: true }));
        sim.FailLoads = true;
        rig.Sdk!.TapClose();
        rig.Seconds(1);

        Assert.Equal(2, rig.Sdk.LoadRequests.Count(r => r == "interstitial:inter"));
        Assert.Equal(["level_end"], errors);
    }

    [Theory]
    [InlineData(119.0, false)]
    [InlineData(120.0, false)]
    [InlineData(120.5, true)]
    [InlineData(3600.0, true)]
    public void ResumingAfterMoreThanTwoMinutesLoadsTheRewardedVideoAgain(double pausedSeconds, bool reloads)
    {
        using var rig = new AdsRig().Started();
        var manager = (MediationAdManager)KivoAds.Manager!;
        var clock = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        manager.UtcNow = () => clock;
        int before = rig.Sdk!.LoadRequests.Count;

        rig.Engine.SetPaused(true);
        clock = clock.AddSeconds(pausedSeconds);
        rig.Engine.SetPaused(false);

        Assert.Equal(reloads ? ["rewarded:reward"] : [], rig.Sdk.LoadRequests.Skip(before));
    }

    [Fact]
    public void APauseBeforeTheSdkHasStartedIsIgnored()
    {
        using var rig = new AdsRig(sim: new SimulatedAdsOptions { NeverAnswer = true });
        KivoAds.Initialize();
        var manager = (MediationAdManager)KivoAds.Manager!;
        var clock = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        manager.UtcNow = () => clock;
        rig.Engine.SetPaused(true);
        clock = clock.AddHours(1);
        rig.Engine.SetPaused(false);
        Assert.Empty(rig.Sdk!.LoadRequests);
        Assert.DoesNotContain(rig.Lines, l => l.Contains("application paused", StringComparison.Ordinal));
    }

    [Fact]
    public void AFollowedVideoWhoseLoadFailsEndsAsFailed()
    {
        using var rig = new AdsRig(sim: new SimulatedAdsOptions { FailLoads = true, InitSeconds = 0 });
        var process = new MediationRewardProcess(rig.Sdk!, "reward");
        rig.Sdk!.LoadRewardedAd("other");
        rig.Seconds(1);
        Assert.Equal(RewardProcessResult.None, process.Result);

        rig.Sdk.LoadRewardedAd("reward");

        Assert.True(rig.Until(() => process.Result != RewardProcessResult.None));
        Assert.Equal(RewardProcessResult.Failed, process.Result);
        Assert.False(process.IsLoaded);
        Assert.False(process.keepWaiting);
    }
}
