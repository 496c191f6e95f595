using System.Collections;
using DipDye.Platform;
using KivoSdk;

namespace Morva;

/// <summary>
/// The one place the game asks for adverts. Keeps the banner, interstitial and rewarded permissions, paces
/// interstitials, and answers every request exactly once so the game never waits on an advert that never comes.
/// </summary>
public sealed class KivoAds : AutoSingleton<KivoAds>
{
    /// <summary>How long the SDK may take to put a requested advert on screen before the game goes on without it.</summary>
    public const float AnswerTimeoutSeconds = 5f;

    /// <summary>How long a shown advert may stay up before the game stops waiting for its close.</summary>
    public const float ShowTimeoutSeconds = 120f;

    private AdManager? _adManager;
    private bool _interstitialAd;
    private bool _rewardedAd;
    private bool _bannerAd;
    private AdConditions? _adConditions;
    private bool _initComplete;
    private InterstitialRequest? _pendingInterstitial;
    private bool _rewardedInFlight;
    private string _currentRewardedPlace = "";
    private Action<AdInfo>? _rewardedLoaded;
    private Action<int>? _bannerHeightChanged;
    private Func<GameObject, AdManager>? _managerFactory;
    private Func<bool>? _consentSource;
    private IAdAnalytics? _analytics;

    private KivoAds()
    {
    }

    /// <summary>Raised each time a rewarded advert has loaded.</summary>
    public static event Action<AdInfo>? OnRewardedVideoLoadedEvent
    {
        add => Instance._rewardedLoaded += value;
        remove => Instance._rewardedLoaded -= value;
    }

    /// <summary>Raised when the banner's height on screen changes; the game shrinks its camera view by it.</summary>
    public static event Action<int>? BannerHeightChanged
    {
        add => Instance._bannerHeightChanged += value;
        remove => Instance._bannerHeightChanged -= value;
    }

    /// <summary>Builds the concrete ad manager on the "AdManager" object; set by the wiring.</summary>
    public static Func<GameObject, AdManager>? ManagerFactory
    {
        get => Instance._managerFactory;
        set => Instance._managerFactory = value;
    }

    /// <summary>The user's advertising consent, read when the adverts start; set by the wiring.</summary>
    public static Func<bool>? ConsentSource
    {
        get => Instance._consentSource;
        set => Instance._consentSource = value;
    }

    /// <summary>Where ad requests, impressions and missed opportunities go; none means they are only logged.</summary>
    public static IAdAnalytics? Analytics
    {
        get => Instance._analytics;
        set => Instance._analytics = value;
    }

    public static AdManager? Manager => Instance._adManager;

    public static bool IsInitialized => Instance._initComplete;

    /// <summary>Screen pixels the banner covers at the bottom of the window; 0 when no banner is up.</summary>
    public static int BannerHeightPixels => Instance._initComplete && Instance._bannerAd ? Instance._adManager?.BannerHeightPixels ?? 0 : 0;

    public static bool HasInterstitialPermission => Instance._interstitialAd;

    public static bool HasRewardedPermission => Instance._rewardedAd;

    public static bool HasBannerPermission => Instance._bannerAd;

    public static AdConditions? Conditions => Instance._adConditions;

    /// <summary>An interstitial was asked for and has not closed (or failed, or run out of time) yet.</summary>
    public static bool IsInterstitialInFlight => Instance._pendingInterstitial is not null;

    /// <summary>A rewarded video was asked for and has not answered yet.</summary>
    public static bool IsRewardedInFlight => Instance._rewardedInFlight;

    public static void Initialize() => Instance.InitializeCore();

    public static void SetAdConditions(int delayBeforeFirstInterstitial, int delayBetweenInterstitials, int maxGamesBetweenInterstitialAds, int rewardedGracePeriod) =>
        Instance._adConditions = new AdConditions(delayBeforeFirstInterstitial, delayBetweenInterstitials, maxGamesBetweenInterstitialAds, rewardedGracePeriod);

    /// <summary>
    /// Shows an interstitial when the pacing allows one. <paramref name="onComplete"/> runs exactly once: at once
    /// when none is shown, else when the advert closes, fails, or the SDK does not answer in time.
    /// </summary>
    public static void ShowInterstitial(Action? onComplete = null, bool ignoreConditions = false) =>
        Instance.ShowInterstitialCore(onComplete, ignoreConditions);

    /// <summary>Shows a rewarded advert; <paramref name="onComplete"/> runs once, with true only when the reward was earned.</summary>
    public static void ShowRewardedVideo(Action<bool>? onComplete, string rewardedPlace) =>
        Instance.ShowRewardedCore(onComplete is null ? null : r => onComplete(r == RewardProcessResult.Success), rewardedPlace);

    /// <summary>The same as <see cref="ShowRewardedVideo"/>, answering with how the advert ended.</summary>
    public static void ShowRewardedVideoWithResult(Action<RewardProcessResult>? onResult, string rewardedPlace) =>
        Instance.ShowRewardedCore(onResult, rewardedPlace);

    public static bool IsRewardedLoaded(bool logMissedOpportunity = true) => Instance.IsRewardedLoadedCore(logMissedOpportunity);

    public static void ShowBanner()
    {
        var self = Instance;
        if (self._initComplete)
        {
            self._adManager?.ShowBanner(self._bannerAd);
            self.RaiseBannerHeight();
        }
    }

    public static void HideBanner()
    {
        var self = Instance;
        if (self._initComplete)
        {
            self._adManager?.ShowBanner(false);
            self.RaiseBannerHeight();
        }
    }

    public static void DestroyInterstitial() => Instance._interstitialAd = false;

    public static void DestroyRewarded() => Instance._rewardedAd = false;

    public static void DestroyBanner()
    {
        var self = Instance;
        self._bannerAd = false;
        if (self._initComplete)
        {
            self._adManager?.ShowBanner(false);
            self.RaiseBannerHeight();
        }
    }

    public static void ShowDebugger()
    {
        if (Instance._initComplete)
        {
            Instance._adManager?.ShowDebugger();
        }
    }

    private void InitializeCore()
    {
        Log.Instance.Info("Ads initialized", "Initialize");
        _interstitialAd = true;
        _rewardedAd = true;
        _bannerAd = true;
        // An install attributed in an earlier run gets no new callback; its record is copied here.
        if (AttributionSdk.Attribution is { } attribution && KivoAnalytics.Instance is { } analytics)
        {
            analytics.UserAttribution = UserAttribution.From(attribution);
        }
        if (_adManager is not null)
        {
            // Adverts already run; a second start only restores the permissions.
            _initComplete = true;
            ShowBanner();
            return;
        }
        var engine = KivoRuntime.Current;
        var factory = _managerFactory;
        if (engine is null || factory is null)
        {
            Log.Instance.Warn("No ad manager is wired; the game runs without adverts.", "Initialize");
            return;
        }
        var go = engine.Create("AdManager");
        AdManager manager;
        try
        {
            manager = factory(go);
            manager.SetConsent(_consentSource?.Invoke() ?? false);
            manager.Initialize();
        }
        catch (Exception ex)
        {
            Log.Instance.Error("Adverts are off: " + ex.Message, "Initialize");
            engine.Destroy(go);
            return;
        }
        _adManager = manager;
        manager.RewardedLoaded += info => _rewardedLoaded?.Invoke(info);
        manager.InterstitialShowed += _ =>
        {
            if (_pendingInterstitial is { } request)
            {
                request.Showed = true;
            }
        };
        manager.InterstitialHidden += _ =>
        {
            AdTapShield.Raise(engine);
            FinishInterstitial();
        };
        manager.RewardedHidden += _ => AdTapShield.Raise(engine);
        manager.InterstitialFailedToShow += _ => FinishInterstitial();
        manager.BannerHeightChanged += _ => RaiseBannerHeight();
        manager.ImpressionRecorded += OnImpression;
        manager.AdLoadTimed += (type, seconds) => _analytics?.LogAdStatistics(type, seconds);
        _initComplete = true;
        ShowBanner();
    }

    private void ShowInterstitialCore(Action? onComplete, bool ignoreConditions)
    {
        if (!_initComplete || !_interstitialAd || _adManager is null || _pendingInterstitial is not null)
        {
            onComplete?.Invoke();
            return;
        }
        if (!ignoreConditions && !EnsureConditions().AreConditionsMet())
        {
            onComplete?.Invoke();
            return;
        }
        var request = new InterstitialRequest(onComplete);
        _pendingInterstitial = request;
        _analytics?.LogAdRequest(AdUnitType.Interstitial);
        EnsureConditions().InterstitialDisplayed();
        _adManager.StartRoutine(WatchInterstitial(request));
        _adManager.ShowInterstitial("");
        if (!_adManager.ReportsInterstitialClose && ReferenceEquals(_pendingInterstitial, request))
        {
            FinishInterstitial();
        }
    }

    private IEnumerator WatchInterstitial(InterstitialRequest request)
    {
        var time = _adManager!.Time;
        float askedAt = time.realtimeSinceStartup;
        float? shownAt = null;
        while (!request.Done)
        {
            float now = time.realtimeSinceStartup;
            if (request.Showed)
            {
                shownAt ??= now;
            }
            if (shownAt is null ? now - askedAt >= AnswerTimeoutSeconds : now - shownAt.Value >= ShowTimeoutSeconds)
            {
                Log.Instance.Warn("The interstitial did not answer in time; the game goes on.", "ShowInterstitial");
                if (ReferenceEquals(_pendingInterstitial, request))
                {
                    _pendingInterstitial = null;
                }
                request.Complete();
                yield break;
            }
            yield return null;
        }
    }

    private void FinishInterstitial()
    {
        var request = _pendingInterstitial;
        _pendingInterstitial = null;
        request?.Complete();
    }

    private void ShowRewardedCore(Action<RewardProcessResult>? onResult, string rewardedPlace)
    {
        if (!_initComplete || _adManager is null)
        {
            onResult?.Invoke(RewardProcessResult.Failed);
            return;
        }
        if (!_rewardedAd)
        {
            Log.Instance.Warn("No rewarded video ad registered!", "ShowRewardedVideo");
            onResult?.Invoke(RewardProcessResult.Failed);
            return;
        }
        if (_rewardedInFlight)
        {
            onResult?.Invoke(RewardProcessResult.Failed);
            return;
        }
        if (_adManager.IsRewardedReady())
        {
            Log.Instance.Info("Displaying rewarded video...", "ShowRewardedVideo");
            _analytics?.LogAdRequest(AdUnitType.Rewarded);
            _rewardedInFlight = true;
            _currentRewardedPlace = rewardedPlace ?? "";
            var process = _adManager.ShowRewarded(_currentRewardedPlace);
            _adManager.StartRoutine(WatchRewarded(process, onResult));
            return;
        }
        _analytics?.LogMissedOpportunity(AdUnitType.Rewarded);
        Log.Instance.Info("Rewarded Video is not loaded yet!", "ShowRewardedVideo");
        onResult?.Invoke(RewardProcessResult.Failed);
    }

    private IEnumerator WatchRewarded(RewardProcess process, Action<RewardProcessResult>? onResult)
    {
        var time = _adManager!.Time;
        float askedAt = time.realtimeSinceStartup;
        float? shownAt = null;
        while (process.Result == RewardProcessResult.None)
        {
            float now = time.realtimeSinceStartup;
            if (process.IsShowed)
            {
                shownAt ??= now;
            }
            if (shownAt is null ? now - askedAt >= AnswerTimeoutSeconds : now - shownAt.Value >= ShowTimeoutSeconds)
            {
                Log.Instance.Warn("The rewarded video did not answer in time; no reward.", "ShowRewardedVideo");
                (process as MediationRewardProcess)?.TimeOut();
                if (process.Result == RewardProcessResult.None)
                {
                    process.Result = RewardProcessResult.Failed;
                }
                break;
            }
            yield return null;
        }
        _rewardedInFlight = false;
        if (process.Result == RewardProcessResult.Success)
        {
            EnsureConditions().RewardedVideoDisplayed(true);
        }
        onResult?.Invoke(process.Result);
    }

    private bool IsRewardedLoadedCore(bool logMissedOpportunity)
    {
        if (!_initComplete || _adManager is null)
        {
            return false;
        }
        if (_adManager.IsRewardedReady())
        {
            return true;
        }
        if (logMissedOpportunity)
        {
            _analytics?.LogMissedOpportunity(AdUnitType.Rewarded);
        }
        Log.Instance.Info("Rewarded Video is not loaded yet!", "IsRewardedLoaded");
        return false;
    }

    private void OnImpression(AdImpression impression) =>
        _analytics?.LogImpression(impression.Type, impression.Network, impression.Placement, impression.Revenue,
            impression.Type == AdUnitType.Rewarded ? _currentRewardedPlace : "");

    private AdConditions EnsureConditions()
    {
        if (_adConditions is null)
        {
            Log.Instance.Warn("Ad conditions were not set; using the defaults.", "ShowInterstitial");
            _adConditions = new AdConditions();
        }
        return _adConditions;
    }

    /// <summary>The canvases' reservation for the banner strip: screens lay out above it.</summary>
    public const string BannerInset = "banner";

    private void RaiseBannerHeight()
    {
        int height = BannerHeightPixels;
        KivoRuntime.Current?.UI.Reserve(BannerInset, new UIInsets(0, height, 0, 0));
        _bannerHeightChanged?.Invoke(height);
    }
}
