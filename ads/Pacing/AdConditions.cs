/*
 * Decides from a clock, a stored flag and a games counter whether an interstitial may be shown.
 * GetCurrentConditionState works out the state without changing anything, and AreConditionsMet
 * logs that state and reduces it to yes or no. The answer is only as good as the events reported
 * to it: InterstitialDisplayed, RewardedVideoDisplayed and GamePlayed move the times and the
 * counter. Only the first-interstitial flag goes to the preference store; the times and the games
 * count start afresh with each instance.
 */
using System.Globalization;
using DipDye.Platform;
using KivoSdk;

namespace Morva;

/// <summary>
/// Whether an interstitial may come now: not too soon after start for a user's very first one, not too soon
/// after the last one (unless enough games were played), and not right after an earned rewarded advert.
/// Times are real seconds since the application started.
/// </summary>
public sealed class AdConditions
{
    /// <summary>
    /// Only the presence of this key is tested, so the stored value carries no meaning. Renaming it
    /// would make existing users count as never having seen an interstitial.
    /// </summary>
    public const string FirstInterstitialKey = "Pellu.Ads.Interstitial.AppLaunch";

    public enum AdConditionState
    {
        FirstInterstitialReady = 0,
        FirstInterstitialEarly = 1,
        InterstitialEarlyNotEnoughGamesPlayed = 2,
        EnoughGamesPlayed = 3,
        RewardedWasShownRecently = 4,
        InterstitialReady = 5,
    }

    private readonly int _delayBeforeFirstInterstitial;
    private readonly int _delayBetweenInterstitials;
    private readonly int _maxGamesPlayedBetweenInterstitials;
    private readonly int _rewardedGracePeriod;
    private bool _firstInterstitialDisplayed;
    private int _gamesPlayedSinceLastInterstitial;
    /// <summary>
    /// Seconds on the _now clock. It stays at -1 until this instance is told of an interstitial, so
    /// for a returning user with a 30 second delay the wait is over at t = 29.
    /// </summary>
    private float _lastInterstitialTime = -1;
    private readonly bool _rewardedVideosDelayFullscreen = true;
    private float _lastRewardedVideoTime = -1;
    private readonly IPreferenceStore _prefs;
    private readonly Func<float> _now;

    /// <summary>
    /// 30 seconds before the first interstitial, 30 between later ones, 3 games to lift that wait
    /// early, and 5 seconds of grace after an earned reward.
    /// </summary>
    public AdConditions()
        : this(30, 30, 3, 5)
    {
    }

    /// <summary>
    /// The clock stays bound to the runtime found here, even if Current changes later. Without a
    /// runtime the flag lives in a memory store and the clock stands still at 0.
    /// </summary>
    public AdConditions(int delayBeforeFirstInterstitial, int delayBetweenInterstitials, int maxGamesBetweenInterstitialAds, int rewardedGracePeriod)
        : this(delayBeforeFirstInterstitial, delayBetweenInterstitials, maxGamesBetweenInterstitialAds, rewardedGracePeriod,
            KivoRuntime.Current?.Prefs ?? new MemoryPreferenceStore(),
            KivoRuntime.Current is { } engine ? () => engine.Time.realtimeSinceStartup : () => 0f)
    {
    }

    /// <summary>Pacing over a given store and clock.</summary>
    public AdConditions(int delayBeforeFirstInterstitial, int delayBetweenInterstitials, int maxGamesBetweenInterstitialAds, int rewardedGracePeriod,
        IPreferenceStore prefs, Func<float> now)
    {
        _delayBeforeFirstInterstitial = delayBeforeFirstInterstitial;
        _delayBetweenInterstitials = delayBetweenInterstitials;
        _maxGamesPlayedBetweenInterstitials = maxGamesBetweenInterstitialAds;
        _rewardedGracePeriod = rewardedGracePeriod;
        _prefs = prefs;
        _now = now;
        // Read once; afterwards this field decides, and InterstitialDisplayed keeps it in step
        // with the store.
        _firstInterstitialDisplayed = prefs.HasKey(FirstInterstitialKey);
        Log.Instance.Info(string.Format(CultureInfo.InvariantCulture,
            "Interstitial ads display conditions set to : {0} (first interstitial: {1})", ToString(), _firstInterstitialDisplayed ? "True" : "False"), "AdConditions");
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "Ads conditions set to: {0}/{1}/{2}", _delayBeforeFirstInterstitial, _delayBetweenInterstitials, _maxGamesPlayedBetweenInterstitials);

    /// <summary>
    /// The checks run in order of priority: a recent reward holds back even a first interstitial,
    /// and the games counter matters only while the time since the last interstitial is too short.
    /// With a 30 second delay and 3 games, 12 seconds after an interstitial, 2 games give
    /// InterstitialEarlyNotEnoughGamesPlayed and 3 give EnoughGamesPlayed.
    /// </summary>
    public AdConditionState GetCurrentConditionState()
    {
        float t = _now();
        if (_rewardedVideosDelayFullscreen && t - _lastRewardedVideoTime < _rewardedGracePeriod)
        {
            return AdConditionState.RewardedWasShownRecently;
        }
        if (!_firstInterstitialDisplayed)
        {
            // Measured from the clock's zero, not from construction; reaching the delay exactly
            // counts as ready.
            return t < _delayBeforeFirstInterstitial ? AdConditionState.FirstInterstitialEarly : AdConditionState.FirstInterstitialReady;
        }
        if (t - _lastInterstitialTime >= _delayBetweenInterstitials)
        {
            return AdConditionState.InterstitialReady;
        }
        return _gamesPlayedSinceLastInterstitial >= _maxGamesPlayedBetweenInterstitials
            ? AdConditionState.EnoughGamesPlayed
            : AdConditionState.InterstitialEarlyNotEnoughGamesPlayed;
    }

    public bool AreConditionsMet()
    {
        var state = GetCurrentConditionState();
        Log.Instance.Info(StateText(state), "AreConditionsMet");
        return state is AdConditionState.FirstInterstitialReady or AdConditionState.EnoughGamesPlayed or AdConditionState.InterstitialReady;
    }

    public string GetCurrentStateToString() => StateText(GetCurrentConditionState());

    /// <summary>
    /// Formats progress as elapsed/required, for example "12s/30s - 2/3" with 2 of 3 games played.
    /// The clock is read again here, so the seconds can be slightly later than those that chose the
    /// state.
    /// </summary>
    public string GetCurrentStateStatusString(AdConditionState state)
    {
        float t = _now();
        return state switch
        {
            AdConditionState.FirstInterstitialReady or AdConditionState.FirstInterstitialEarly =>
                Format("{0:0}s/{1:0}s", t, _delayBeforeFirstInterstitial),
            AdConditionState.InterstitialEarlyNotEnoughGamesPlayed or AdConditionState.EnoughGamesPlayed =>
                Format("{0:0}s/{1:0}s - {2:0}/{3:0}", t - _lastInterstitialTime, _delayBetweenInterstitials,
                    _gamesPlayedSinceLastInterstitial, _maxGamesPlayedBetweenInterstitials),
            AdConditionState.RewardedWasShownRecently => Format("{0:0}s/{1:0}s", t - _lastRewardedVideoTime, _rewardedGracePeriod),
            AdConditionState.InterstitialReady => Format("{0:0}s/{1:0}s", t - _lastInterstitialTime, _delayBetweenInterstitials),
            _ => "",
        };
    }

    public void InterstitialDisplayed()
    {
        if (!_firstInterstitialDisplayed)
        {
            _firstInterstitialDisplayed = true;
            // Written only for the first interstitial; from then on the key's presence marks the
            // user as past it in later runs too.
            _prefs.SetInt(FirstInterstitialKey, 0);
            _prefs.Save();
        }
        // Time and games restart together, so games played before this interstitial cannot shorten
        // the wait for the next.
        _gamesPlayedSinceLastInterstitial = 0;
        _lastInterstitialTime = _now();
    }

    public void RewardedVideoDisplayed(bool completed)
    {
        // A video closed early earns no grace period and leaves the next interstitial's timing
        // alone.
        if (_rewardedVideosDelayFullscreen && completed)
        {
            Log.Instance.Info(Format("Rewarded Videos Delay Fullscreen is enabled. Delaying the next interstitial by {0}...", _rewardedGracePeriod), "AdDisplayConditions");
            _lastRewardedVideoTime = _now();
        }
    }

    public void GamePlayed() => _gamesPlayedSinceLastInterstitial++;

    private string StateText(AdConditionState state) => Format("{0} - {1}", state, GetCurrentStateStatusString(state));

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
