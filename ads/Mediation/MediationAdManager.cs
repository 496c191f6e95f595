/*
 * Drives a mediation SDK and translates its answers into the AdManager events that KivoAds listens
 * to. Initialize reads the unit ids and starts the SDK; its SdkInitialized answer then attaches
 * the handlers and requests the first banner, interstitial and rewarded advert. After that the
 * handlers keep the cycle going, since a closed or failed interstitial or rewarded advert leads to
 * the next load. Sdk must be set before anything else, and until _isInitialized is true the ready
 * checks answer false and banner calls are only remembered.
 */
using System.Collections;
using DipDye.Platform;
using KivoSdk;

namespace Morva;

/// <summary>
/// The ad manager over the mediation SDK: one banner, one interstitial and one rewarded unit, kept loaded
/// (again after every show, and 3 s after every failed load), each SDK answer turned into an ad event.
/// </summary>
public sealed class MediationAdManager : AdManager
{
    public const float RetryDelaySeconds = 3f;
    public static readonly TimeSpan ReloadAfterPause = TimeSpan.FromMinutes(2);

    private string _sdkKey = "";
    private string _interstitialAdUnitId = "";
    private string _bannerAdUnitId = "";
    private string _rewardedAdUnitId = "";
    private bool _isInitialized;
    /// <summary>
    /// Keeps its default, far in the past, until a pause is recorded after initialisation; a resume
    /// before that counts as a long pause and reloads.
    /// </summary>
    private DateTime _pauseTime;
    /// <summary>
    /// Held for the running show only: cleared by the payout, by a display failure, or by the
    /// overload that returns a RewardProcess.
    /// </summary>
    private Action? _recievedRewardCallback;
    /// <summary>
    /// A load failure arrives without advert info, so its error event carries the placement of the
    /// last show, or "" before the first.
    /// </summary>
    private string _currentRewardedPlacement = "";
    private string _currentInterstitialPlacement = "";
    /// <summary>
    /// An entry lives from the load request to its loaded answer; a retry after a failure
    /// overwrites it, so the time covers the last attempt only.
    /// </summary>
    private readonly Dictionary<AdUnitType, float> _loadStartedAt = [];
    private IMediationSdk? _sdk;

    // The facade asks for the banner as soon as adverts start, before the SDK has made it; keep the wish.
    private bool _bannerWanted;

    /// <summary>The SDK this manager drives; set before <see cref="Initialize"/>.</summary>
    public IMediationSdk Sdk
    {
        get => _sdk ?? throw new InvalidOperationException("MediationAdManager has no mediation SDK.");
        set => _sdk = value;
    }

    /// <summary>The wall clock for the pause rule; tests replace it.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public bool IsInitializedBySdk => _isInitialized;

    /// <summary>
    /// Reads the field, not the Sdk property, so a manager without an SDK reports 0 instead of
    /// throwing.
    /// </summary>
    public override int BannerHeightPixels => _sdk?.BannerHeightPixels ?? 0;

    /// <summary>
    /// An exception from here, such as a missing SDK, is caught by KivoAds, which destroys the
    /// object and leaves adverts off.
    /// </summary>
    public override void Initialize()
    {
        var config = GetConfig().MediationConfig!;
        _sdkKey = config.AndroidSdkKey;
        _interstitialAdUnitId = config.InterstitialId;
        _rewardedAdUnitId = config.RewardedId;
        _bannerAdUnitId = config.BannerId;
        var sdk = Sdk;
        sdk.SetCreativeDebuggerEnabled(false);
        sdk.SetSdkKey(_sdkKey);
        sdk.SetIsAgeRestrictedUser(false);
        // Subscribed before the start call so that even an immediate answer is heard.
        sdk.SdkInitialized += OnSdkInitialized;
        sdk.InitializeSdk();
    }

    public override void SetConsent(bool consent) => Sdk.SetHasUserConsent(consent);

    /// <summary>
    /// Readiness is not checked here; KivoAds waits for a hidden or failed event and gives up after
    /// its own timeout.
    /// </summary>
    public override void ShowInterstitial(string placement)
    {
        _currentInterstitialPlacement = placement;
        InterstitialShowing?.Invoke(new AdInfo(placement));
        Sdk.ShowInterstitial(_interstitialAdUnitId, placement);
    }

    public override void ShowRewarded(string placement, Action? receivedRewardCallback)
    {
        _currentRewardedPlacement = placement;
        RewardedShowing?.Invoke(new AdInfo(placement));
        _recievedRewardCallback = receivedRewardCallback;
        Sdk.ShowRewardedAd(_rewardedAdUnitId, placement);
    }

    public override RewardProcess ShowRewarded(string placement)
    {
        _currentRewardedPlacement = placement;
        RewardedShowing?.Invoke(new AdInfo(placement));
        // A callback left from an earlier show must not pay out again for this one.
        _recievedRewardCallback = null;
        // Created and followed before the SDK is asked to show, so the process is in place when
        // the first answer arrives.
        var process = new MediationRewardProcess(Sdk, _rewardedAdUnitId);
        StartRoutine(process.Follow());
        Sdk.ShowRewardedAd(_rewardedAdUnitId, placement);
        return process;
    }

    public override void ShowBanner(bool active)
    {
        _bannerWanted = active;
        if (!_isInitialized)
        {
            return;
        }
        if (active)
        {
            Sdk.ShowBanner(_bannerAdUnitId);
        }
        else
        {
            Sdk.HideBanner(_bannerAdUnitId);
        }
    }

    public override bool IsInterstitialReady() => _isInitialized && Sdk.IsInterstitialReady(_interstitialAdUnitId);

    public override bool IsRewardedReady() => _isInitialized && Sdk.IsRewardedAdReady(_rewardedAdUnitId);

    public override void ShowDebugger() => Sdk.ShowMediationDebugger();

    public void LoadInterstitial()
    {
        // Restarts the clock that ReportLoadTime reads when the loaded answer comes.
        _loadStartedAt[AdUnitType.Interstitial] = Time.realtimeSinceStartup;
        Sdk.LoadInterstitial(_interstitialAdUnitId);
    }

    public void LoadRewardedAd()
    {
        _loadStartedAt[AdUnitType.Rewarded] = Time.realtimeSinceStartup;
        Sdk.LoadRewardedAd(_rewardedAdUnitId);
    }

    public void LoadBannerAd()
    {
        _loadStartedAt[AdUnitType.Banner] = Time.realtimeSinceStartup;
        Sdk.LoadBanner(_bannerAdUnitId);
    }

    public void InitializeBannerAds()
    {
        Sdk.CreateBanner(_bannerAdUnitId, BannerPosition.BottomCenter);
        Sdk.BannerLoaded += OnBannerLoaded;
        Sdk.BannerHeightChanged += OnBannerHeightChanged;
    }

    /// <summary>
    /// Run once per manager, as the other two set-up methods: subscribing twice would raise each
    /// event twice and start two loads after every close.
    /// </summary>
    public void InitializeInterstitialAds()
    {
        var sdk = Sdk;
        sdk.InterstitialLoaded += OnInterstitialLoaded;
        sdk.InterstitialLoadFailed += OnInterstitialLoadFailed;
        sdk.InterstitialDisplayFailed += OnInterstitialDisplayFailed;
        sdk.InterstitialDisplayed += OnInterstitialDisplayed;
        sdk.InterstitialHidden += OnInterstitialHidden;
    }

    public void InitializeRewardedAds()
    {
        var sdk = Sdk;
        sdk.RewardedLoaded += OnRewardedLoaded;
        sdk.RewardedLoadFailed += OnRewardedLoadFailed;
        sdk.RewardedDisplayed += OnRewardedDisplayed;
        sdk.RewardedDisplayFailed += OnRewardedDisplayFailed;
        sdk.RewardedHidden += OnRewardedHidden;
        sdk.RewardedReceivedReward += OnRewardedReceivedReward;
        sdk.RewardedClicked += OnRewardedClicked;
        // Serves all three units, not just the rewarded one; OnAdRevenuePaid sorts them by unit
        // id.
        sdk.AdRevenuePaid += OnAdRevenuePaid;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!_isInitialized)
        {
            return;
        }
        Debug.Log($"Mediation adverts: application {(paused ? "paused" : "resumed")}");
        if (paused)
        {
            // The comparison below is strict: paused at 10:00:00, a resume at 10:02:00 keeps the
            // loaded rewarded advert, while one at 10:02:01 requests a new one.
            _pauseTime = UtcNow();
        }
        else if (UtcNow() - _pauseTime > ReloadAfterPause)
        {
            LoadRewardedAd();
        }
    }

    private void OnSdkInitialized(MediationSdkConfiguration configuration)
    {
        // Handlers are attached before the loads below, so no load answer is missed.
        InitializeRewardedAds();
        InitializeInterstitialAds();
        InitializeBannerAds();
        Debug.Log("Mediation SDK initialized");
        // Must be set before the ShowBanner call below, which otherwise only stores the wish and
        // returns.
        _isInitialized = true;
        Initialized?.Invoke();
        LoadBannerAd();
        LoadRewardedAd();
        LoadInterstitial();
        if (_bannerWanted)
        {
            ShowBanner(true);
        }
    }

    private void OnBannerLoaded(string unit, MediationAdInfo info)
    {
        ReportLoadTime(AdUnitType.Banner);
        BannerLoaded?.Invoke(new AdInfo(info.Placement));
    }

    private void OnBannerHeightChanged(int pixels) => BannerHeightChanged?.Invoke(pixels);

    private void OnInterstitialLoaded(string unit, MediationAdInfo info)
    {
        ReportLoadTime(AdUnitType.Interstitial);
        InterstitialLoaded?.Invoke(new AdInfo(info.Placement));
    }

    private void OnInterstitialLoadFailed(string unit, MediationError error)
    {
        InterstitialFailedToLoad?.Invoke(new AdErrorInfo(error.Code, error.Message, _currentInterstitialPlacement));
        // Each failure schedules one more attempt, with no limit on their number.
        StartRoutine(RetryLoad(LoadInterstitial));
    }

    private void OnInterstitialDisplayFailed(string unit, MediationError error, MediationAdInfo info)
    {
        InterstitialFailedToShow?.Invoke(new AdErrorInfo(error.Code, error.Message, info.Placement));
        LoadInterstitial();
    }

    private void OnInterstitialDisplayed(string unit, MediationAdInfo info) => InterstitialShowed?.Invoke(new AdInfo(info.Placement));

    private void OnInterstitialHidden(string unit, MediationAdInfo info)
    {
        // KivoAds completes the game's request inside this event, so the game's callback runs
        // before the next load is requested.
        InterstitialHidden?.Invoke(new AdInfo(info.Placement));
        LoadInterstitial();
    }

    private void OnRewardedLoaded(string unit, MediationAdInfo info)
    {
        ReportLoadTime(AdUnitType.Rewarded);
        RewardedLoaded?.Invoke(new AdInfo(info.Placement));
    }

    private void OnRewardedLoadFailed(string unit, MediationError error)
    {
        RewardedFailedToLoad?.Invoke(new AdErrorInfo(error.Code, error.Message, _currentRewardedPlacement));
        StartRoutine(RetryLoad(LoadRewardedAd));
    }

    private void OnRewardedDisplayed(string unit, MediationAdInfo info) => RewardedShowed?.Invoke(new AdInfo(info.Placement));

    private void OnRewardedDisplayFailed(string unit, MediationError error, MediationAdInfo info)
    {
        // A failed show must not leave a callback that a later reward would run.
        _recievedRewardCallback = null;
        RewardedFailedToShow?.Invoke(new AdErrorInfo(error.Code, error.Message, info.Placement));
        LoadRewardedAd();
    }

    private void OnRewardedHidden(string unit, MediationAdInfo info)
    {
        // Requested before the event, so the next load is already under way when listeners run.
        LoadRewardedAd();
        RewardedHidden?.Invoke(new AdInfo(info.Placement));
    }

    private void OnRewardedReceivedReward(string unit, MediationReward reward, MediationAdInfo info)
    {
        RewardedReceived?.Invoke(new AdInfo(info.Placement, reward.Label, reward.Amount));
        // One show pays once: a later show must not run this callback again.
        var callback = _recievedRewardCallback;
        // Cleared before the call, because the callback may start another rewarded show and store
        // its own callback here.
        _recievedRewardCallback = null;
        callback?.Invoke();
        Debug.Log($"Rewarded advert paid out: {reward.Label} x{reward.Amount}");
    }

    private void OnRewardedClicked(string unit, MediationAdInfo info) => RewardedClicked?.Invoke(new AdInfo(info.Placement));

    private void OnAdRevenuePaid(string unit, MediationAdInfo info)
    {
        // Ids are compared in this order, and revenue for a unit that matches none is dropped
        // without an event.
        AdUnitType? type = unit == _bannerAdUnitId ? AdUnitType.Banner
            : unit == _interstitialAdUnitId ? AdUnitType.Interstitial
            : unit == _rewardedAdUnitId ? AdUnitType.Rewarded
            : null;
        if (type is { } t)
        {
            ImpressionRecorded?.Invoke(new AdImpression(t, info.NetworkName, info.Placement, info.Revenue));
        }
    }

    private void ReportLoadTime(AdUnitType type)
    {
        // Removing the entry reports each request once: a load asked for at 12.0 and answered at
        // 14.5 gives 2.5 seconds, and a further loaded answer without a new request gives nothing.
        if (_loadStartedAt.Remove(type, out var started))
        {
            AdLoadTimed?.Invoke(type, Time.realtimeSinceStartup - started);
        }
    }

    private static IEnumerator RetryLoad(Action load)
    {
        // Real time keeps the retry running while the game's time scale is zero.
        yield return new WaitForSecondsRealtime(RetryDelaySeconds);
        load();
    }
}
