/*
 * Covers MediationAdManager, which passes load and show requests to a mediation SDK and turns its
 * callbacks into events, and MediationRewardProcess, which follows one rewarded video.
 * Time-dependent tests step the simulated SDK of AdsRig; the others use ScriptedMediationSdk,
 * whose Raise plays a callback and whose Asked lists the requests it received. The manager must be
 * initialized and the SDK started before anything is loaded. After that, a close or a failed show
 * asks for the next load of the same kind.
 */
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
        // The rows are written as they appear in LoadRequests, kind before unit id, so the prefix
        // tells which failure event belongs to them.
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
            // Adds one time per new request, so two requests within a frame leave two entries and
            // the index still matches the request's number.
            for (; seen < requests; seen++)
            {
                requestedAt.Add(rig.Now);
            }
        }

        Assert.True(failedAt.Count >= 3, $"{failedAt.Count} failures");
        // Request 0 is the first load, so failure i is answered by request i + 1: a failure at 1.0
        // s needs a request at 4.0 s. Requests are noticed once a frame, about 0.017 s at 60
        // frames a second, which the 0.02 s allowance covers.
        for (int i = 0; i < failedAt.Count - 1; i++)
        {
            Assert.InRange(requestedAt[i + 1] - failedAt[i], 3f - 0.02f, 3f + 0.02f);
        }
        // At the end either the last failure still waits for its retry (difference 0) or a load is
        // under way (difference 1). More would mean that a failure was retried twice.
        Assert.InRange(requestedAt.Count - failedAt.Count, 0, 1);
    }

    [Fact]
    public void RightAfterTheSdkStartsBannerRewardedAndInterstitialLoadInThatOrderAndTheBannerWaitsToBeShown()
    {
        using var rig = new AdsRig();
        KivoAds.Initialize();
        // Hidden before the SDK has started: the banner must still be loaded, but no view may
        // appear.
        KivoAds.HideBanner();
        rig.Seconds(1);
        Assert.Equal(["banner:banner", "rewarded:reward", "interstitial:inter"], rig.Sdk!.LoadRequests);
        Assert.Null(rig.Sdk.Banner);
        Assert.Equal(("key-a", false, false), (rig.Sdk.SdkKey, rig.Sdk.AgeRestricted, rig.Sdk.CreativeDebuggerEnabled));
    }

    [Fact]
    public void EveryShowLoadsTheNextAdvertAndAFailedLoadNamesTheLastShowsPlacement()
    {
        // Kept in a variable because the SDK goes on reading this object, so switching FailLoads
        // on later affects the loads that follow.
        var sim = new SimulatedAdsOptions();
        using var rig = new AdsRig(sim: sim).Started();
        var manager = KivoAds.Manager!;
        var errors = new List<string>();
        manager.InterstitialFailedToLoad += e => errors.Add(e.placement);

        manager.ShowInterstitial("level_end");
        Assert.True(rig.Until(() => rig.Sdk!.Interstitial is { CanClose: true }));
        // Switched on before the tap, since the close itself asks for the next load, and that is
        // the one which has to fail.
        sim.FailLoads = true;
        rig.Sdk!.TapClose();
        rig.Seconds(1);

        // One load from the start and one after the close. The failing load was not asked for with
        // a placement, so the error carries that of the last show.
        Assert.Equal(2, rig.Sdk.LoadRequests.Count(r => r == "interstitial:inter"));
        Assert.Equal(["level_end"], errors);
    }

    /// <summary>
    /// The limit itself does not count: exactly 120 seconds keeps the loaded video, 120.5 replaces
    /// it.
    /// </summary>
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
        // The lambda reads the local variable at each call, so moving it between the two SetPaused
        // calls makes a long pause without waiting.
        manager.UtcNow = () => clock;
        int before = rig.Sdk!.LoadRequests.Count;

        rig.Engine.SetPaused(true);
        clock = clock.AddSeconds(pausedSeconds);
        rig.Engine.SetPaused(false);

        // Skips the loads made at the start. A long pause renews the rewarded video alone, not the
        // banner or the interstitial.
        Assert.Equal(reloads ? ["rewarded:reward"] : [], rig.Sdk.LoadRequests.Skip(before));
    }

    [Fact]
    public void APauseBeforeTheSdkHasStartedIsIgnored()
    {
        // The SDK never reports its start, so even an hour's pause must neither ask for a load nor
        // be logged.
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
        // The failure of another unit comes first and must leave the process undecided, because
        // SDK callbacks carry answers for all units.
        rig.Sdk!.LoadRewardedAd("other");
        rig.Seconds(1);
        Assert.Equal(RewardProcessResult.None, process.Result);

        rig.Sdk.LoadRewardedAd("reward");

        Assert.True(rig.Until(() => process.Result != RewardProcessResult.None));
        Assert.Equal(RewardProcessResult.Failed, process.Result);
        Assert.False(process.IsLoaded);
        // A failure also has to end the waiting, or a coroutine that yields on the process would
        // never go on.
        Assert.False(process.keepWaiting);
    }

    /// <summary>
    /// Builds a manager on a scripted SDK, writes its events into a list and starts it. Initialize
    /// itself asks for loads and raises events, so both lists are cleared afterwards and a test
    /// sees only what it causes. Tests keep using the same list instances, which go on filling.
    /// </summary>
    private static (MediationAdManager manager, Morva.Tests.Support.ScriptedMediationSdk sdk, List<string> raised) Scripted(AdsRig rig)
    {
        var sdk = new Morva.Tests.Support.ScriptedMediationSdk();
        // The SDK is handed over in the set-up callback, so the manager has it by the time
        // Initialize is called.
        var manager = rig.Engine.Create("Scripted Ads").AddComponent<MediationAdManager>(m => m.Sdk = sdk);
        var raised = new List<string>();
        void On(string name, AdInfo i) => raised.Add(name + ":" + i.placement);
        // Errors carry the code between name and placement, as in
        // "InterstitialFailedToShow:-23:p".
        void Failed(string name, AdErrorInfo e) => raised.Add(name + ":" + e.code + ":" + e.placement);
        manager.Initialized += () => raised.Add("Initialized");
        manager.BannerLoaded += i => On("BannerLoaded", i);
        manager.InterstitialShowing += i => On("InterstitialShowing", i);
        manager.InterstitialShowed += i => On("InterstitialShowed", i);
        manager.InterstitialFailedToShow += e => Failed("InterstitialFailedToShow", e);
        manager.InterstitialLoaded += i => On("InterstitialLoaded", i);
        manager.InterstitialFailedToLoad += e => Failed("InterstitialFailedToLoad", e);
        manager.InterstitialHidden += i => On("InterstitialHidden", i);
        manager.RewardedShowing += i => On("RewardedShowing", i);
        manager.RewardedShowed += i => On("RewardedShowed", i);
        manager.RewardedFailedToShow += e => Failed("RewardedFailedToShow", e);
        manager.RewardedLoaded += i => On("RewardedLoaded", i);
        manager.RewardedFailedToLoad += e => Failed("RewardedFailedToLoad", e);
        manager.RewardedReceived += i => raised.Add("RewardedReceived:" + i.placement + ":" + i.reward + "x" + i.amount);
        manager.RewardedClicked += i => On("RewardedClicked", i);
        manager.RewardedHidden += i => On("RewardedHidden", i);
        manager.Initialize();
        sdk.Asked.Clear();
        raised.Clear();
        return (manager, sdk, raised);
    }

    /// <summary>
    /// A row gives the callback, its unit, the one event expected and the request that must follow.
    /// An empty last value means that no request may follow, so an advert that has loaded or
    /// appeared does not start another load.
    /// </summary>
    [Theory]
    [InlineData("banner loaded", "banner", "BannerLoaded:p", "")]
    [InlineData("interstitial loaded", "inter", "InterstitialLoaded:p", "")]
    [InlineData("interstitial display failed", "inter", "InterstitialFailedToShow:-23:p", "load interstitial:inter")]
    [InlineData("interstitial displayed", "inter", "InterstitialShowed:p", "")]
    [InlineData("interstitial hidden", "inter", "InterstitialHidden:p", "load interstitial:inter")]
    [InlineData("rewarded loaded", "reward", "RewardedLoaded:p", "")]
    [InlineData("rewarded displayed", "reward", "RewardedShowed:p", "")]
    [InlineData("rewarded display failed", "reward", "RewardedFailedToShow:-23:p", "load rewarded:reward")]
    [InlineData("rewarded hidden", "reward", "RewardedHidden:p", "load rewarded:reward")]
    [InlineData("rewarded reward received", "reward", "RewardedReceived:p:coinsx3", "")]
    [InlineData("rewarded clicked", "reward", "RewardedClicked:p", "")]
    public void EachSdkAnswerRaisesItsEventWithThePlacementAndAFailedShowOrACloseLoadsTheNext(string callback, string unit, string raised, string asked)
    {
        using var rig = new AdsRig();
        var (_, sdk, seen) = Scripted(rig);

        sdk.Raise(callback, unit, "p");

        Assert.Equal([raised], seen);
        Assert.Equal(asked.Length == 0 ? [] : [asked], sdk.Asked);
    }

    [Fact]
    public void TheSdkStartingLoadsBannerRewardedAndInterstitialAndSaysSo()
    {
        using var rig = new AdsRig();
        var sdk = new Morva.Tests.Support.ScriptedMediationSdk();
        var manager = rig.Engine.Create("Scripted Ads").AddComponent<MediationAdManager>(m => m.Sdk = sdk);
        var raised = new List<string>();
        // Read inside the handler, so the flag must already be set when the event is raised; a
        // listener may then ask for adverts at once.
        manager.Initialized += () => raised.Add("Initialized:" + manager.IsInitializedBySdk);

        manager.Initialize();

        Assert.Equal(["Initialized:True"], raised);
        // The banner has to be created before it is loaded. No frame is stepped, so the whole
        // sequence runs inside Initialize.
        Assert.Equal(["create banner:banner", "load banner:banner", "load rewarded:reward", "load interstitial:inter"], sdk.Asked);
    }

    [Fact]
    public void ABannerAskedForBeforeTheSdkStartsIsShownOnlyOnceItHasStarted()
    {
        using var rig = new AdsRig();
        var sdk = new Morva.Tests.Support.ScriptedMediationSdk();
        var manager = rig.Engine.Create("Scripted Ads").AddComponent<MediationAdManager>(m => m.Sdk = sdk);

        // The wish is remembered rather than sent, and the manager acts on it once the SDK has
        // started.
        manager.ShowBanner(true);
        Assert.Empty(sdk.Asked);
        manager.Initialize();

        Assert.Contains("show banner:banner", sdk.Asked);
        // The check above would still pass if a second show went to a wrong unit, so this one
        // rules that out.
        Assert.DoesNotContain(sdk.Asked, a => a.StartsWith("show banner", StringComparison.Ordinal) && a != "show banner:banner");
    }

    [Fact]
    public void AShowRequestIsAnnouncedBeforeTheSdkIsAsked()
    {
        using var rig = new AdsRig();
        var (manager, sdk, seen) = Scripted(rig);
        var order = new List<string>();
        // Notes how many requests the SDK had when the event came. Asking first and announcing
        // afterwards would give 1, 2, 3 instead of 0, 1, 2.
        manager.InterstitialShowing += i => order.Add("showing, asked " + sdk.Asked.Count);
        manager.RewardedShowing += i => order.Add("showing, asked " + sdk.Asked.Count);

        // All three are passed on although none has closed: the manager does not check for
        // overlaps, and a null reward callback is accepted.
        manager.ShowInterstitial("level_end");
        manager.ShowRewarded("hint", null);
        manager.ShowRewarded("doubleAmount");

        Assert.Equal(["InterstitialShowing:level_end", "RewardedShowing:hint", "RewardedShowing:doubleAmount"], seen);
        Assert.Equal(["showing, asked 0", "showing, asked 1", "showing, asked 2"], order);
        Assert.Equal(["show interstitial:inter:level_end", "show rewarded:reward:hint", "show rewarded:reward:doubleAmount"], sdk.Asked);
    }

    /// <summary>
    /// The values after the result are IsLoaded, IsShowed and IsRewardRecived. A close marks the
    /// video as showed but leaves the result at None, so it does not decide the outcome by itself;
    /// a reward, a failed load or a failed display does.
    /// </summary>
    [Theory]
    [InlineData("rewarded loaded", RewardProcessResult.None, true, false, false)]
    [InlineData("rewarded displayed", RewardProcessResult.None, false, true, false)]
    [InlineData("rewarded display failed", RewardProcessResult.Failed, false, false, false)]
    [InlineData("rewarded load failed", RewardProcessResult.Failed, false, false, false)]
    [InlineData("rewarded reward received", RewardProcessResult.Success, false, true, true)]
    [InlineData("rewarded hidden", RewardProcessResult.None, false, true, false)]
    public void AFollowedVideoTakesOnlyItsOwnUnitsAnswersAndNoneAfterItsEnd(string callback, RewardProcessResult result, bool loaded, bool showed, bool rewarded)
    {
        using var rig = new AdsRig();
        var sdk = new Morva.Tests.Support.ScriptedMediationSdk();
        // Starts as showed only in the display-failed row, so the false expected there proves that
        // the failure clears the flag.
        var process = new MediationRewardProcess(sdk, "reward") { IsShowed = callback == "rewarded display failed" };

        // The same callback for another unit has to change nothing, since the processes share one
        // SDK.
        sdk.Raise(callback, "other", "p");
        Assert.Equal((RewardProcessResult.None, false), (process.Result, process.IsLoaded));

        sdk.Raise(callback, "reward", "p");
        Assert.Equal((result, loaded, showed, rewarded), (process.Result, process.IsLoaded, process.IsShowed, process.IsRewardRecived));

        if (result != RewardProcessResult.None)
        {
            // Ended: a later answer of the unit belongs to another show.
            sdk.Raise("rewarded loaded", "reward", "p");
            sdk.Raise("rewarded display failed", "reward", "p");
            Assert.Equal((result, loaded), (process.Result, process.IsLoaded));
        }
    }

    [Theory]
    [InlineData("banner loaded", "banner", KivoSdk.AdUnitType.Banner)]
    [InlineData("interstitial loaded", "inter", KivoSdk.AdUnitType.Interstitial)]
    [InlineData("rewarded loaded", "reward", KivoSdk.AdUnitType.Rewarded)]
    public void EachLoadIsTimedFromItsRequestToItsAnswerOnce(string callback, string unit, KivoSdk.AdUnitType type)
    {
        using var rig = new AdsRig();
        var (manager, sdk, _) = Scripted(rig);
        var timed = new List<(KivoSdk.AdUnitType, float)>();
        manager.AdLoadTimed += (t, s) => timed.Add((t, s));
        // Loads asked later than the clock's start, so a time taken from zero would show.
        rig.Seconds(1);
        // The three loads start together, so a row also shows that an answer is matched to its own
        // kind. Asking again replaces the times noted when the manager was initialized.
        manager.LoadBannerAd();
        manager.LoadInterstitial();
        manager.LoadRewardedAd();
        rig.Seconds(1.5);

        sdk.Raise(callback, unit, "p");
        // The second answer has no open request left, so it must not be timed.
        sdk.Raise(callback, unit, "p");

        var (what, seconds) = Assert.Single(timed);
        Assert.Equal(type, what);
        // The answer comes 1.5 s after the request. Measured from the clock's start it would be at
        // least 2.5 s, well outside the range.
        Assert.InRange(seconds, 1.5f - 0.02f, 1.5f + 0.02f);
    }

    [Theory]
    [InlineData("revenue paid", "banner", KivoSdk.AdUnitType.Banner)]
    [InlineData("revenue paid", "inter", KivoSdk.AdUnitType.Interstitial)]
    [InlineData("revenue paid", "reward", KivoSdk.AdUnitType.Rewarded)]
    public void APaidAdvertIsRecordedAsAnImpressionOfItsKind(string callback, string unit, KivoSdk.AdUnitType type)
    {
        using var rig = new AdsRig();
        var (manager, sdk, _) = Scripted(rig);
        var seen = new List<AdImpression>();
        manager.ImpressionRecorded += seen.Add;

        // An id that belongs to none of the manager's units must be ignored. The callback is the
        // same for all kinds, so the kind has to come from the unit id.
        sdk.Raise(callback, "nobody's", "p");
        sdk.Raise(callback, unit, "p");

        Assert.Equal(type, Assert.Single(seen).Type);
    }

    [Fact]
    public void AVideoGivenUpFailsUnlessItHadEndedAndListensNoMore()
    {
        using var rig = new AdsRig();
        var sdk = new Morva.Tests.Support.ScriptedMediationSdk();
        // One process is up without an outcome and the other has been paid before the time-out, so
        // the same TimeOut call meets both cases.
        var hung = new MediationRewardProcess(sdk, "reward") { IsShowed = true };
        var paid = new MediationRewardProcess(sdk, "other");
        sdk.Raise("rewarded reward received", "other", "p");

        hung.TimeOut();
        paid.TimeOut();
        // Late answers for both units. If the hung process still listened, "rewarded displayed"
        // would set IsShowed to true again.
        sdk.Raise("rewarded displayed", "reward", "p");
        sdk.Raise("rewarded hidden", "other", "p");

        Assert.Equal((RewardProcessResult.Failed, false), (hung.Result, hung.IsShowed));
        // TimeOut fails only a process that is still open; a reward already earned stays a
        // success.
        Assert.Equal((RewardProcessResult.Success, true), (paid.Result, paid.IsShowed));
    }
}
