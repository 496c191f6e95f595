/*
 * Exercises the two test adapters: DummyAdManager, which plays an advert through inside the show
 * call, and DelayedDummyAdManager, which keeps an overlay up for DisplaySeconds before it closes
 * and pays out. Some tests drive an adapter directly and compare the order of its events. The
 * others go through KivoAds, which has to turn either behaviour into one answer per request.
 */
namespace Morva.Tests.Ads;

public class DummyAdManagerTests
{
    /// <summary>
    /// The handlers go on appending to the returned list, so a caller clears it between shows. A
    /// second Record on the same manager would log each event twice.
    /// </summary>
    private static List<string> Record(AdManager m)
    {
        var log = new List<string>();
        m.Initialized += () => log.Add("initialized");
        m.InterstitialLoaded += _ => log.Add("inter-loaded");
        m.InterstitialShowing += _ => log.Add("inter-showing");
        m.InterstitialShowed += _ => log.Add("inter-showed");
        m.InterstitialHidden += _ => log.Add("inter-hidden");
        m.RewardedLoaded += _ => log.Add("loaded");
        m.RewardedShowing += _ => log.Add("showing");
        m.RewardedShowed += _ => log.Add("showed");
        m.RewardedHidden += _ => log.Add("hidden");
        m.RewardedReceived += _ => log.Add("received");
        return log;
    }

    [Fact]
    public void TheTestAdapterPlaysEveryAdvertThroughInsideTheCallAndNeverReportsAnInterstitialClose()
    {
        using var rig = new AdsRig(mode: AdsMode.Dummy);
        var dummy = rig.Engine.Create("Dummy").AddComponent<DummyAdManager>();
        var log = Record(dummy);

        dummy.Initialize();
        // The Initialized handler is attached, yet starting this adapter logs nothing, so code
        // cannot wait for that event here.
        Assert.Empty(log);

        // The reward comes after the close and the callback comes last, so a listener that took
        // "hidden" as the end would miss the payout.
        dummy.ShowRewarded("hint", () => log.Add("callback"));
        Assert.Equal(["loaded", "showing", "showed", "hidden", "received", "callback"], log);

        log.Clear();
        var process = dummy.ShowRewarded("hint");
        Assert.Equal(RewardProcessResult.Success, process.Result);
        // The process is already over when the call returns, so a coroutine that yields on it has
        // nothing to wait for.
        Assert.False(process.keepWaiting);
        Assert.Equal(["loaded", "showing", "showed", "hidden", "received"], log);

        log.Clear();
        dummy.ShowInterstitial("level");
        // Two seconds leave room for a late close to be logged; none comes, and no overlay is
        // left.
        rig.Seconds(2);
        Assert.Equal(["inter-loaded", "inter-showing", "inter-showed"], log);
        Assert.Null(rig.Engine.Find(DelayedDummyAdManager.OverlayName));
    }

    [Fact]
    public void ThroughTheFacadeTheTestAdapterAnswersEachRequestOnceBeforeTheCallReturns()
    {
        using var rig = new AdsRig(mode: AdsMode.Dummy);
        KivoAds.Initialize();
        KivoAds.SetAdConditions(0, 0, 3, 0);
        Assert.IsType<DummyAdManager>(KivoAds.Manager);

        var answers = new List<RewardProcessResult>();
        KivoAds.ShowRewardedVideoWithResult(answers.Add, "hint");
        // No frame has been stepped since the request, so the answer must have come inside the
        // call.
        Assert.Equal([RewardProcessResult.Success], answers);

        int done = 0;
        KivoAds.ShowInterstitial(() => done++, ignoreConditions: true);
        // This adapter reports no close, so the facade has to complete the request without one.
        Assert.Equal(1, done);
        // Running past the answer time-out shows that the timer does not answer a finished request
        // again.
        rig.Seconds(KivoAds.AnswerTimeoutSeconds + 1);
        Assert.Equal(1, done);

        // The request is over, so the next one is shown rather than refused as overlapping.
        KivoAds.ShowInterstitial(() => done++, ignoreConditions: true);
        Assert.Equal(2, done);
    }

    [Fact]
    public void TheDelayedTestAdvertStaysUpForItsTimeThenPaysOutAndTheFacadeAnswers()
    {
        using var rig = new AdsRig(mode: AdsMode.Dummy, dummyDisplaySeconds: 1);
        KivoAds.Initialize();
        KivoAds.SetAdConditions(0, 0, 3, 0);
        // The display time of 1 second selects the delayed adapter; the same mode without it gave
        // DummyAdManager above.
        var delayed = Assert.IsType<DelayedDummyAdManager>(KivoAds.Manager);
        var answers = new List<RewardProcessResult>();
        KivoAds.ShowRewardedVideoWithResult(answers.Add, "hint");
        rig.Frames(2);
        Assert.True(delayed.IsShowing);
        Assert.NotNull(rig.Engine.Find(DelayedDummyAdManager.OverlayName));
        Assert.Empty(answers);
        // The two frames and 1.2 seconds pass the display time of 1 second with some margin.
        rig.Seconds(1.2);
        Assert.Equal([RewardProcessResult.Success], answers);
        Assert.False(delayed.IsShowing);

        int done = 0;
        KivoAds.ShowInterstitial(() => done++, ignoreConditions: true);
        rig.Frames(2);
        // Unlike the immediate adapter, this one does report a close, and the completion has to
        // wait for it.
        Assert.Equal(0, done);
        rig.Seconds(1.2);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Selects the call under test. The two rewarded forms differ in how the payout is learnt: from
    /// the returned process or through a callback.
    /// </summary>
    public enum DelayedShow
    {
        Interstitial,
        RewardedProcess,
        RewardedCallback,
    }

    [Theory]
    [InlineData(DelayedShow.Interstitial, "Loaded:p Showing:p Showed:p", "Hidden:p")]
    [InlineData(DelayedShow.RewardedProcess, "Loaded:p Showing:p Showed:p", "Hidden:p Received:p")]
    [InlineData(DelayedShow.RewardedCallback, "Loaded:p Showing:p Showed:p", "Hidden:p Received:p paid")]
    public void TheDelayedTestAdvertAnnouncesItsShowAtOnceAndItsCloseAndRewardAfterItsTime(DelayedShow show, string atOnce, string after)
    {
        using var rig = new AdsRig();
        var delayed = rig.Engine.Create("Delayed").AddComponent<DelayedDummyAdManager>(m => m.DisplaySeconds = 1);
        var seen = new List<string>();
        // Makes a handler that writes the name and the placement, such as "Loaded:p". Interstitial
        // and rewarded events share the names, so the rows can be compared in one form.
        Action<AdInfo> Note(string name) => i => seen.Add(name + ":" + i.placement);
        delayed.InterstitialLoaded = Note("Loaded");
        delayed.InterstitialShowing = Note("Showing");
        delayed.InterstitialShowed = Note("Showed");
        delayed.InterstitialHidden = Note("Hidden");
        delayed.RewardedLoaded = Note("Loaded");
        delayed.RewardedShowing = Note("Showing");
        delayed.RewardedShowed = Note("Showed");
        delayed.RewardedHidden = Note("Hidden");
        delayed.RewardedReceived = Note("Received");
        // Stays null for the interstitial and the callback form, and the "null or" patterns below
        // then pass without checking anything.
        RewardProcess? process = null;

        switch (show)
        {
            case DelayedShow.Interstitial:
                delayed.ShowInterstitial("p");
                break;
            case DelayedShow.RewardedProcess:
                process = delayed.ShowRewarded("p");
                break;
            default:
                delayed.ShowRewarded("p", () => seen.Add("paid"));
                break;
        }

        Assert.Equal(atOnce, string.Join(" ", seen));
        // On return the process is already loaded and showed, but the result stays None until the
        // display time is over.
        Assert.True(process is null or { IsLoaded: true, IsShowed: true, IsRewardRecived: false, Result: RewardProcessResult.None });
        rig.Frames(2);
        Assert.NotNull(rig.Engine.Find(DelayedDummyAdManager.OverlayName));
        // Cleared so that the second comparison holds only what the passing of time brings.
        seen.Clear();
        rig.Seconds(1.2);
        Assert.Equal(after, string.Join(" ", seen));
        Assert.True(process is null or { IsRewardRecived: true, Result: RewardProcessResult.Success });
        Assert.Null(rig.Engine.Find(DelayedDummyAdManager.OverlayName));
        Assert.False(delayed.IsShowing);
    }
}
