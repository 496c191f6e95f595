/*
 * Drives rewarded videos through the static `KivoAds` facade, and in two tests through the
 * `MediationAdManager` behind it, against a simulated SDK. Each test builds an `AdsRig`, normally
 * starts it, asks for a video and then moves simulated time on with `Until`, `Seconds` or
 * `Frames`, because a show that gets going is answered only in later frames. What is checked is
 * the answer given to the caller, the analytics events, the log lines and whether the slot is free
 * for the next video.
 */
namespace Morva.Tests.Ads;

public class RewardedFacadeTests
{
    /// <summary>
    /// Names how a request ends; the theory below turns each value into a simulator option or an
    /// action around the request, and `WatchedToTheEnd` needs neither. Inside this class the name
    /// hides `System.IO.Path`.
    /// </summary>
    public enum Path
    {
        WatchedToTheEnd,
        ClosedEarly,
        FailedToShow,
        NotLoaded,
        ShowHangs,
        PermissionCleared,
        NotInitialised,
    }

    [Theory]
    [InlineData(Path.WatchedToTheEnd, RewardProcessResult.Success)]
    [InlineData(Path.ClosedEarly, RewardProcessResult.Canceled)]
    [InlineData(Path.FailedToShow, RewardProcessResult.Failed)]
    [InlineData(Path.NotLoaded, RewardProcessResult.Failed)]
    [InlineData(Path.ShowHangs, RewardProcessResult.Failed)]
    [InlineData(Path.PermissionCleared, RewardProcessResult.Failed)]
    [InlineData(Path.NotInitialised, RewardProcessResult.Failed)]
    public void EveryRewardedRequestEndsInOneAnswerWithHowItEnded(Path path, RewardProcessResult expected)
    {
        // At most one of the three switches is on for a given path. The 1.5 second auto close also
        // matters to `ClosedEarly`: its tap comes one second after the video appears, so it lands
        // before the video would end by itself.
        var sim = new SimulatedAdsOptions
        {
            FailShows = path == Path.FailedToShow,
            FailLoads = path == Path.NotLoaded,
            HangShows = path == Path.ShowHangs,
            RewardedAutoCloseSeconds = 1.5f,
        };
        using var rig = new AdsRig(sim: sim);
        if (path != Path.NotInitialised)
        {
            rig.Started();
        }
        // The loaded video is thrown away after a normal start, so the request finds nothing to
        // show. That must fail without counting as a missed opportunity, unlike `NotLoaded`.
        if (path == Path.PermissionCleared)
        {
            KivoAds.DestroyRewarded();
        }
        // A list rather than a single variable, so that a second answer to the same request would
        // be caught too.
        var answers = new List<RewardProcessResult>();

        KivoAds.ShowRewardedVideoWithResult(answers.Add, "hint");

        if (path == Path.ClosedEarly)
        {
            Assert.True(rig.Until(() => rig.Sdk!.Rewarded is not null));
            rig.Seconds(1);
            Assert.True(rig.Sdk!.TapClose());
        }
        // Long enough for the paths that end by themselves and for a hanging show to be given up;
        // an extra, late answer would also arrive in this time.
        rig.Seconds(20);
        Assert.Equal([expected], answers);
        // `Sdk` may be null here because the `NotInitialised` path never starts the rig.
        Assert.Null(rig.Sdk?.Rewarded);
        Assert.Equal(path == Path.NotLoaded, rig.Analytics.Events.Contains("missed:Rewarded"));
        // A video closed early still counts as an impression, since it was on screen; one that
        // failed to show or hung does not.
        Assert.Equal(path is Path.WatchedToTheEnd or Path.ClosedEarly, rig.Analytics.Events.Contains("impression:Rewarded:hint"));
        // The reward reads right for any label and amount ("1 coins" did not).
        Assert.Equal(path == Path.WatchedToTheEnd, rig.Lines.Contains("Rewarded advert paid out: coins x1"));
    }

    [Fact]
    public void TheRewardsLabelAndAmountReachTheListenerAndTheLine()
    {
        using var rig = new AdsRig(sim: new SimulatedAdsOptions { RewardedAutoCloseSeconds = 1.5f, RewardLabel = "gems", RewardAmount = 7 }).Started();
        var received = new List<AdInfo>();
        KivoAds.Manager!.RewardedReceived += received.Add;
        // Null means not answered yet, which lets the wait below tell a pending request from one
        // answered with false.
        bool? paid = null;

        KivoAds.ShowRewardedVideo(ok => paid = ok, "hint");

        Assert.True(rig.Until(() => paid is not null));
        Assert.True(paid);
        Assert.Equal([new AdInfo("hint", "gems", 7)], received);
        Assert.Contains("Rewarded advert paid out: gems x7", rig.Lines);
    }

    [Fact]
    public void APaidOutVideoQuietsInterstitialsForTheGracePeriodAndTheNextVideoLoadsAgain()
    {
        var prefs = new DipDye.Platform.MemoryPreferenceStore();
        prefs.SetInt(AdConditions.FirstInterstitialKey, 0);
        using var rig = new AdsRig(prefs: prefs).Started(interShowSeconds: 1);
        bool? paid = null;
        KivoAds.ShowRewardedVideo(ok => paid = ok, "doubleAmount");
        Assert.True(rig.Until(() => paid is not null));
        Assert.True(paid);
        // Checked right after the answer, with no further time passed, because the state only
        // holds for a while after the video.
        Assert.Equal(AdConditions.AdConditionState.RewardedWasShownRecently, KivoAds.Conditions!.GetCurrentConditionState());
        Assert.Contains(rig.Lines, l => l.EndsWith("Displaying rewarded video...", StringComparison.Ordinal));
        // Passing false keeps this polling from logging a missed opportunity on each try.
        Assert.True(rig.Until(() => KivoAds.IsRewardedLoaded(false)));
    }

    [Fact]
    public void ALaterShowDoesNotRewriteTheResultOfAnEarlierOne()
    {
        using var rig = new AdsRig().Started();
        // The facade only reports through a callback; the manager's `ShowRewarded` hands back a
        // result object that stays at `None` until the show ends, and this test needs to hold two
        // of those.
        var manager = (MediationAdManager)KivoAds.Manager!;
        var first = manager.ShowRewarded("hint");
        Assert.True(rig.Until(() => rig.Sdk!.Rewarded is not null));
        rig.Sdk!.TapClose();
        Assert.True(rig.Until(() => first.Result != RewardProcessResult.None));
        Assert.Equal(RewardProcessResult.Canceled, first.Result);

        // The next video has to be loaded before the second show, or that show could not succeed.
        Assert.True(rig.Until(() => manager.IsRewardedReady()));
        var second = manager.ShowRewarded("bestOffer");
        Assert.True(rig.Until(() => second.Result != RewardProcessResult.None));
        // The first result is read again after the second show has ended; were both shows to share
        // one object, it would now say `Success`.
        Assert.Equal((RewardProcessResult.Canceled, RewardProcessResult.Success), (first.Result, second.Result));
        Assert.False(first.IsRewardRecived);
    }

    [Fact]
    public void ACallbackGivenToOneShowIsNotPaidAgainByTheNextShow()
    {
        using var rig = new AdsRig().Started();
        var manager = (MediationAdManager)KivoAds.Manager!;
        int rewards = 0;
        manager.ShowRewarded("hint", () => rewards++);
        Assert.True(rig.Until(() => rewards == 1 && manager.IsRewardedReady()));
        // No callback is passed this time. If the manager still held the earlier one, this
        // successful show would raise `rewards` to 2.
        var next = manager.ShowRewarded("unlock_city");
        Assert.True(rig.Until(() => next.Result == RewardProcessResult.Success));
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void AskingWhetherAVideoIsLoadedLogsAMissedOpportunityOnlyWhenAsked()
    {
        using var rig = new AdsRig(sim: new SimulatedAdsOptions { FailLoads = true }).Started();
        Assert.False(KivoAds.IsRewardedLoaded(false));
        Assert.DoesNotContain("missed:Rewarded", rig.Analytics.Events);
        Assert.False(KivoAds.IsRewardedLoaded(true));
        // Exactly one event in total: the call with false added none and the call with true added
        // one.
        Assert.Equal(["missed:Rewarded"], rig.Analytics.Events.Where(e => e.StartsWith("missed", StringComparison.Ordinal)));
        Assert.Contains(rig.Lines, l => l.EndsWith("IsRewardedLoaded: Rewarded Video is not loaded yet!", StringComparison.Ordinal));
    }

    [Fact]
    public void AShownVideoThatNeverEndsIsGivenUpAtTheShowTimeOutWithNoReward()
    {
        // The video outlasts the show timeout by far, so only the timeout can end it.
        using var rig = new AdsRig(sim: new SimulatedAdsOptions { RewardedSeconds = 10_000 }).Started();
        rig.Seconds(30);
        var answers = new List<RewardProcessResult>();
        KivoAds.ShowRewardedVideoWithResult(answers.Add, "hint");
        Assert.True(rig.Until(() => rig.Sdk!.Rewarded is not null));

        // Brackets the limit: ten seconds before the timeout nothing may have been answered, and
        // the 15 seconds that follow end about five seconds past it.
        rig.Seconds(KivoAds.ShowTimeoutSeconds - 10);
        Assert.Empty(answers);
        Assert.True(KivoAds.IsRewardedInFlight);
        rig.Seconds(15);

        Assert.Equal([RewardProcessResult.Failed], answers);
        Assert.False(KivoAds.IsRewardedInFlight);
        Assert.Contains(rig.Lines, l => l.EndsWith("The rewarded video did not answer in time; no reward.", StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondVideoAskedWhileOneIsUpIsRefusedAndTheNextOneAfterItPlays()
    {
        using var rig = new AdsRig().Started();
        var first = new List<RewardProcessResult>();
        var second = new List<RewardProcessResult>();
        KivoAds.ShowRewardedVideoWithResult(first.Add, "hint");
        Assert.True(rig.Until(() => rig.Sdk!.Rewarded is not null));

        KivoAds.ShowRewardedVideoWithResult(second.Add, "bestOffer");
        // Asserted without stepping a frame, so the refusal must come from inside the call itself.
        Assert.Equal([RewardProcessResult.Failed], second);
        Assert.True(rig.Until(() => first.Count == 1 && rig.Sdk!.Rewarded is null));
        Assert.Equal([RewardProcessResult.Success], first);
        // The refused request leaves no request event, so only the first video is counted.
        Assert.Single(rig.Analytics.Events, "request:Rewarded");

        var third = new List<RewardProcessResult>();
        Assert.True(rig.Until(() => KivoAds.IsRewardedLoaded(false)));
        KivoAds.ShowRewardedVideoWithResult(third.Add, "unlock_city");
        Assert.True(rig.Until(() => third.Count == 1));
        Assert.Equal([RewardProcessResult.Success], third);
    }

    [Fact]
    public void AVideoAskedWithNoListenerPlaysThroughAndFreesTheSlot()
    {
        using var rig = new AdsRig().Started();

        KivoAds.ShowRewardedVideo(null, "hint");

        Assert.True(rig.Until(() => rig.Sdk!.Rewarded is not null));
        // With no listener there is no answer to wait for, so the in-flight flag shows when the
        // show is over.
        Assert.True(rig.Until(() => !KivoAds.IsRewardedInFlight));
        // Two more frames, so that an exception thrown just after the end, for instance by calling
        // the null listener, is counted below.
        rig.Frames(2);
        Assert.Contains("impression:Rewarded:hint", rig.Analytics.Events);
        Assert.Equal(0, rig.Engine.Console.ExceptionCount);
    }
}
