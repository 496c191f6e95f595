/*
 * Checks that KivoAds.ShowInterstitial runs its completion once, however the request ends. Most
 * tests start a rig with the ReturningUser store and a short pacing time, ask for an interstitial,
 * step the clock and count the calls. A refused request is answered inside the call. One that is
 * passed on ends with the close, a failed show or a time-out: AnswerTimeoutSeconds while nothing
 * is up, ShowTimeoutSeconds once the advert is shown.
 */
using DipDye.Platform;

namespace Morva.Tests.Ads;

public class InterstitialFacadeTests
{
    /// <summary>
    /// Selects the SDK's options and the steps around the request. Inside this class the name hides
    /// System.IO.Path.
    /// </summary>
    public enum Path
    {
        ShownThenClosed,
        FailedToShow,
        RefusedByPacing,
        NeverAnswers,
        ShowHangs,
        NotInitialised,
        PermissionCleared,
    }

    /// <summary>
    /// Stores 0 under the first-interstitial key before the rig starts. With it, the tests expect a
    /// request to pass the conditions without ignoreConditions when the pacing is 1 second.
    /// </summary>
    private static MemoryPreferenceStore ReturningUser()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(AdConditions.FirstInterstitialKey, 0);
        return prefs;
    }

    [Theory]
    [InlineData(Path.ShownThenClosed, true)]
    [InlineData(Path.FailedToShow, true)]
    [InlineData(Path.RefusedByPacing, false)]
    [InlineData(Path.NeverAnswers, true)]
    [InlineData(Path.ShowHangs, true)]
    [InlineData(Path.NotInitialised, false)]
    [InlineData(Path.PermissionCleared, false)]
    public void TheCompletionRunsExactlyOnceWhateverHappensToTheRequest(Path path, bool passedOn)
    {
        // Each flag compares the path with a different value, so at most one is on; the other
        // paths run with a well-behaved SDK.
        var sim = new SimulatedAdsOptions
        {
            FailShows = path == Path.FailedToShow,
            NeverAnswer = path == Path.NeverAnswers,
            HangShows = path == Path.ShowHangs,
        };
        using var rig = new AdsRig(sim: sim, prefs: ReturningUser());
        if (path != Path.NotInitialised)
        {
            // 600 seconds of pacing make the request come too early, while 1 second lets it
            // through.
            rig.Started(interShowSeconds: path == Path.RefusedByPacing ? 600 : 1);
        }
        if (path == Path.PermissionCleared)
        {
            KivoAds.DestroyInterstitial();
        }
        int calls = 0;

        KivoAds.ShowInterstitial(() => calls++);

        // A refusal has to be answered before the call returns, since no advert event will follow
        // to do it.
        if (!passedOn)
        {
            Assert.Equal(1, calls);
        }
        if (path == Path.ShownThenClosed)
        {
            // Being closable is not enough to complete the request; the tap on the close button
            // is.
            Assert.True(rig.Until(() => rig.Sdk!.Interstitial is { CanClose: true }));
            Assert.Equal(0, calls);
            Assert.True(rig.Sdk!.TapClose());
        }
        // Ends the paths where the SDK stays silent, with 2 seconds to spare over the time-out.
        rig.Seconds(KivoAds.AnswerTimeoutSeconds + 2);
        Assert.Equal(1, calls);
        // Analytics counts only requests that were passed on, so a refused one must leave no trace
        // there.
        Assert.Equal(passedOn, rig.Analytics.Events.Contains("request:Interstitial"));
        // Runs through the longer time-out as well, to catch a second call from a timer left
        // running.
        rig.Seconds(KivoAds.ShowTimeoutSeconds);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AShownInterstitialHoldsTheCompletionUntilItIsClosedNotUntilTheAnswerTimeOut()
    {
        using var rig = new AdsRig(prefs: ReturningUser()).Started(interShowSeconds: 1);
        int calls = 0;
        KivoAds.ShowInterstitial(() => calls++);
        rig.Seconds(KivoAds.AnswerTimeoutSeconds * 3);
        Assert.Equal(0, calls);
        Assert.NotNull(rig.Sdk!.Interstitial);
        rig.Sdk.TapClose();
        rig.Frames(2);
        Assert.Equal(1, calls);
        Assert.Contains("impression:Interstitial:", rig.Analytics.Events);
    }

    [Fact]
    public void IgnoringTheConditionsShowsAnywayAndRestartsThePacingClock()
    {
        // With this pacing an ordinary request would be refused, so the advert appears only
        // because the conditions are ignored.
        using var rig = new AdsRig(prefs: ReturningUser()).Started(interShowSeconds: 600);
        int calls = 0;
        KivoAds.ShowInterstitial(() => calls++, ignoreConditions: true);
        Assert.True(rig.Until(() => rig.Sdk!.Interstitial is { CanClose: true }));
        rig.Sdk!.TapClose();
        rig.Frames(2);
        Assert.Equal(1, calls);
        // Ignoring the conditions does not leave them untouched: the shown advert counts, and the
        // next ordinary request is early again.
        Assert.Equal(AdConditions.AdConditionState.InterstitialEarlyNotEnoughGamesPlayed, KivoAds.Conditions!.GetCurrentConditionState());
    }

    [Fact]
    public void ASecondRequestWhileOneIsUpIsAnsweredAtOnceAndShowsNothingMore()
    {
        using var rig = new AdsRig(prefs: ReturningUser()).Started(interShowSeconds: 1);
        int first = 0, second = 0;
        KivoAds.ShowInterstitial(() => first++);
        // Ignoring the conditions does not get past the overlap check. The second caller is
        // answered inside the call, while the first still waits for its own advert.
        KivoAds.ShowInterstitial(() => second++, ignoreConditions: true);
        Assert.Equal((0, 1), (first, second));
        Assert.True(rig.Until(() => rig.Sdk!.Interstitial is { CanClose: true }));
        rig.Sdk!.TapClose();
        rig.Frames(2);
        Assert.Equal((1, 1), (first, second));
    }

    [Fact]
    public void AShownInterstitialNobodyClosesIsGivenUpAtTheShowTimeOutAndANewOneMayBeAsked()
    {
        using var rig = new AdsRig(prefs: ReturningUser()).Started(interShowSeconds: 1);
        // Well past the clock's start, so that a show time added instead of taken away would end it early.
        rig.Seconds(30);
        int calls = 0;
        KivoAds.ShowInterstitial(() => calls++);
        Assert.True(rig.Until(() => rig.Sdk!.Interstitial is not null));

        // Ten seconds short of the limit the request is still open; the 15 seconds below carry it
        // about five past.
        rig.Seconds(KivoAds.ShowTimeoutSeconds - 10);
        Assert.Equal(0, calls);
        Assert.True(KivoAds.IsInterstitialInFlight);
        rig.Seconds(15);

        Assert.Equal(1, calls);
        Assert.False(KivoAds.IsInterstitialInFlight);
        // Only the end is compared, so the logger may put a prefix before the message.
        Assert.Contains(rig.Lines, l => l.EndsWith("The interstitial did not answer in time; the game goes on.", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedShowAnswersWhenTheSdkSaysSoNotAtTheAnswerTimeOut()
    {
        using var rig = new AdsRig(sim: new SimulatedAdsOptions { FailShows = true }, prefs: ReturningUser()).Started(interShowSeconds: 1);
        int calls = 0;
        KivoAds.ShowInterstitial(() => calls++);

        rig.Seconds(1);

        Assert.Equal(1, calls);
        Assert.False(KivoAds.IsInterstitialInFlight);
    }

    [Fact]
    public void AnInterstitialsImpressionCarriesNoRewardedPlaceEvenAfterAVideo()
    {
        using var rig = new AdsRig(prefs: ReturningUser()).Started(interShowSeconds: 1);
        bool? paid = null;
        KivoAds.ShowRewardedVideo(ok => paid = ok, "hint");
        // The payout comes while the video is still up, so this also waits for the view to go;
        // otherwise the interstitial could be refused as overlapping.
        Assert.True(rig.Until(() => paid is not null && rig.Sdk!.Rewarded is null));

        KivoAds.ShowInterstitial(ignoreConditions: true);
        Assert.True(rig.Until(() => rig.Sdk!.Interstitial is not null));

        // Banner impressions are left out because they are not part of this sequence. Nothing
        // after the last colon means an empty place, where a leftover "hint" would show.
        Assert.Equal(["impression:Rewarded:hint", "impression:Interstitial:"], rig.Analytics.Events.Where(e => e.StartsWith("impression", StringComparison.Ordinal) && !e.Contains("Banner", StringComparison.Ordinal)));
    }
}
