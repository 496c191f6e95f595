using DipDye.Platform;
using KivoSdk;

namespace Morva;

/// <summary>
/// Shows adverts without the rest of the game knowing the mediation SDK. Subscribers add themselves to the
/// slots; a concrete manager raises a slot only when it holds a callback.
/// </summary>
public abstract class AdManager : Component
{
    public Action? Initialized { get; set; }

    public Action<AdInfo>? BannerLoaded { get; set; }

    public Action<AdInfo>? InterstitialShowing { get; set; }

    public Action<AdInfo>? InterstitialShowed { get; set; }

    public Action<AdErrorInfo>? InterstitialFailedToShow { get; set; }

    public Action<AdInfo>? InterstitialLoaded { get; set; }

    public Action<AdErrorInfo>? InterstitialFailedToLoad { get; set; }

    public Action<AdInfo>? InterstitialClicked { get; set; }

    public Action<AdInfo>? InterstitialHidden { get; set; }

    public Action<AdInfo>? RewardedShowing { get; set; }

    public Action<AdInfo>? RewardedShowed { get; set; }

    public Action<AdErrorInfo>? RewardedFailedToShow { get; set; }

    public Action<AdInfo>? RewardedLoaded { get; set; }

    public Action<AdErrorInfo>? RewardedFailedToLoad { get; set; }

    public Action<AdInfo>? RewardedReceived { get; set; }

    public Action<AdInfo>? RewardedClicked { get; set; }

    public Action<AdInfo>? RewardedHidden { get; set; }

    /// <summary>An advert was seen; analytics turns it into an impression event.</summary>
    public Action<AdImpression>? ImpressionRecorded { get; set; }

    /// <summary>An ad unit finished loading after the given seconds of real time.</summary>
    public Action<AdUnitType, float>? AdLoadTimed { get; set; }

    /// <summary>The banner's height in screen pixels changed (0 when none is on screen).</summary>
    public Action<int>? BannerHeightChanged { get; set; }

    /// <summary>Screen pixels the banner takes at the bottom of the window; 0 when none is on screen.</summary>
    public virtual int BannerHeightPixels => 0;

    /// <summary>False for a manager whose interstitial is over when its show call returns (no close event follows).</summary>
    public virtual bool ReportsInterstitialClose => true;

    protected override void Awake() => engine.DontDestroyOnLoad(gameObject);

    /// <summary>The advertising configuration; a missing or unfilled asset is a build mistake and throws.</summary>
    protected virtual AdvertisingConfig GetConfig()
    {
        var resources = engine.Resources;
        var config = resources.Exists<AdvertisingConfig>(AdvertisingConfig.ResourcePath)
            ? resources.Load<AdvertisingConfig>(AdvertisingConfig.ResourcePath)
            : null;
        if (config?.MediationConfig is not { IsEmpty: false })
        {
            throw new MissingAdvertisingConfigException();
        }
        return config;
    }

    public abstract void Initialize();

    public abstract void ShowInterstitial(string placement);

    public abstract RewardProcess ShowRewarded(string placement);

    public abstract void ShowRewarded(string placement, Action? receivedRewardCallback);

    public abstract void ShowBanner(bool active);

    public abstract bool IsInterstitialReady();

    public abstract bool IsRewardedReady();

    public abstract void SetConsent(bool consent);

    public virtual void ShowDebugger()
    {
    }
}
