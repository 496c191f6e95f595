/*
 * Checks how AdConditions decides whether an interstitial may show, from elapsed time, games
 * played, the last paid-out rewarded video and a stored first-interstitial key. Most tests build
 * it through Make with an in-memory store and a hand-set clock: they assign Clock.Now, report a
 * display or a game, then read the state. One test goes through AdsRig and the shorter constructor
 * instead, to see the key reach the engine's store and be saved.
 */
using DipDye.Platform;
using static Morva.AdConditions.AdConditionState;

namespace Morva.Tests.Ads;

public class AdConditionsTests
{
    /// <summary>
    /// A class, so the lambda given to AdConditions and the test share one instance; assigning Now
    /// changes the time the next call reads.
    /// </summary>
    private sealed class Clock
    {
        public float Now;
    }

    private static (AdConditions Conditions, Clock Clock, MemoryPreferenceStore Prefs) Make(bool seenBefore)
    {
        var prefs = new MemoryPreferenceStore();
        // A stored 0 is enough to leave the first-interstitial states; the key need not hold a
        // positive number.
        if (seenBefore)
        {
            prefs.SetInt(AdConditions.FirstInterstitialKey, 0);
        }
        var clock = new Clock();
        return (new AdConditions(30, 30, 3, 5, prefs, () => clock.Now), clock, prefs);
    }

    // The game's pacing (30 s, 30 s, 3 games, 5 s grace). Times are real seconds since start;
    // lastInter and rewarded are when this run showed an interstitial or paid out a rewarded video.
    [Theory]
    [InlineData(false, null, null, 0, 3f, RewardedWasShownRecently)]
    [InlineData(false, null, null, 0, 10f, FirstInterstitialEarly)]
    [InlineData(false, null, null, 0, 29.9f, FirstInterstitialEarly)]
    [InlineData(false, null, null, 0, 30f, FirstInterstitialReady)]
    [InlineData(false, null, null, 0, 31f, FirstInterstitialReady)]
    [InlineData(true, null, null, 0, 3f, RewardedWasShownRecently)]
    [InlineData(true, null, null, 0, 20f, InterstitialEarlyNotEnoughGamesPlayed)]
    [InlineData(true, null, null, 0, 29f, InterstitialReady)]
    [InlineData(true, 40f, null, 0, 69f, InterstitialEarlyNotEnoughGamesPlayed)]
    [InlineData(true, 40f, null, 0, 70f, InterstitialReady)]
    [InlineData(true, 40f, null, 3, 50f, EnoughGamesPlayed)]
    [InlineData(true, 40f, null, 2, 50f, InterstitialEarlyNotEnoughGamesPlayed)]
    [InlineData(true, 40f, 80f, 0, 84.9f, RewardedWasShownRecently)]
    [InlineData(true, 40f, 80f, 0, 85f, InterstitialReady)]
    [InlineData(false, null, 50f, 0, 52f, RewardedWasShownRecently)]
    [InlineData(false, null, 50f, 0, 55f, FirstInterstitialReady)]
    public void StateFollowsTimeSinceLaunchLastInterstitialRewardAndFirstLaunchKey(
        bool seenBefore, float? lastInter, float? rewarded, int games, float at, AdConditions.AdConditionState expected)
    {
        // The events are replayed in the order interstitial, games, reward, each at its own time.
        // With an interstitial at 40 and a reward at 80, 84.9 is still inside the 5 s grace; at 85
        // the grace is over and 45 s have passed since the interstitial, so it is ready. With
        // three games after the interstitial at 40, 50 is enough although only 10 s have passed;
        // with two it is not.
        var (c, clock, _) = Make(seenBefore);
        if (lastInter is { } li)
        {
            clock.Now = li;
            c.InterstitialDisplayed();
        }
        for (int i = 0; i < games; i++)
        {
            c.GamePlayed();
        }
        if (rewarded is { } r)
        {
            clock.Now = r;
            c.RewardedVideoDisplayed(true);
        }
        clock.Now = at;

        Assert.Equal(expected, c.GetCurrentConditionState());
        // Only the three states listed here allow an advert; the early and recently rewarded
        // states must answer false.
        Assert.Equal(expected is FirstInterstitialReady or EnoughGamesPlayed or InterstitialReady, c.AreConditionsMet());
    }

    /// <summary>The engine's store, noting what it held each time it was saved.</summary>
    private sealed class SavingStore(IPreferenceStore inner) : IPreferenceStore
    {
        public List<bool> SavedWithKey { get; } = [];

        public bool HasKey(string key) => inner.HasKey(key);

        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

        public void SetString(string key, string value) => inner.SetString(key, value);

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => inner.SetInt(key, value);

        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);

        public void SetFloat(string key, float value) => inner.SetFloat(key, value);

        public void DeleteKey(string key) => inner.DeleteKey(key);

        public void DeleteAll() => inner.DeleteAll();

        public IReadOnlyList<string> KeysStartingWith(string prefix) => inner.KeysStartingWith(prefix);

        public void Save() => SavedWithKey.Add(inner.HasKey(AdConditions.FirstInterstitialKey));
    }

    [Fact]
    public void ThePacingTheGameSetsKeepsTheFirstInterstitialInTheEnginesStoreAndSavesItAtOnce()
    {
        var store = new SavingStore(new MemoryPreferenceStore());
        using var rig = new AdsRig(prefs: store);
        // This constructor takes neither store nor clock, so the rig has to put its store into the
        // engine first.
        var conditions = new AdConditions(30, 30, 3, 5);

        conditions.InterstitialDisplayed();

        Assert.True(store.HasKey(AdConditions.FirstInterstitialKey));
        // A single entry means one save, and true means the key was written before it; saving
        // first would have recorded false.
        Assert.Equal([true], store.SavedWithKey);
    }

    [Fact]
    public void TheFirstInterstitialEverLeavesTheLaunchKeySoTheNextRunCountsTheGapInstead()
    {
        var (c, clock, prefs) = Make(seenBefore: false);
        clock.Now = 31;
        Assert.True(c.AreConditionsMet());
        c.InterstitialDisplayed();
        Assert.True(prefs.HasKey(AdConditions.FirstInterstitialKey));

        // The new object shares only the store with the first, as a restarted game would. Had the
        // key not been left there, 20 s would read as FirstInterstitialEarly.
        var nextRun = new AdConditions(30, 30, 3, 5, prefs, () => 20f);
        Assert.Equal(InterstitialEarlyNotEnoughGamesPlayed, nextRun.GetCurrentConditionState());
    }

    [Fact]
    public void AClosedRewardedVideoWithoutPayoutStartsNoGrace()
    {
        var (c, clock, _) = Make(seenBefore: true);
        // With a payout at 100, 101 would fall inside the 5 s grace. Without one, only the
        // interstitial gap counts, and that is long past 30 s.
        clock.Now = 100;
        c.RewardedVideoDisplayed(false);
        clock.Now = 101;
        Assert.Equal(InterstitialReady, c.GetCurrentConditionState());
    }

    /// <summary>
    /// With the key stored and no interstitial yet in this run, the gap reads one second more than
    /// the clock: 20 gives 21s. That is also why 29 is already ready in the table above. Only this
    /// form of the text adds the games played.
    /// </summary>
    [Theory]
    [InlineData(false, 10f, "FirstInterstitialEarly - 10s/30s")]
    [InlineData(true, 20f, "InterstitialEarlyNotEnoughGamesPlayed - 21s/30s - 0/3")]
    public void TheStateTextNamesTheStateAndItsRoundedNumbers(bool seenBefore, float at, string text)
    {
        var (c, clock, _) = Make(seenBefore);
        clock.Now = at;
        Assert.Equal(text, c.GetCurrentStateToString());
        Assert.Equal("Ads conditions set to: 30/30/3", c.ToString());
    }
}
