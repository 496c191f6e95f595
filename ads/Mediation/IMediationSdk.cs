namespace Morva;

/// <summary>
/// The mediation SDK as the adapter drives it: one call per request and one event per answer. Answers
/// arrive on the main thread, later than the request that caused them (or never, when the SDK hangs).
/// </summary>
public interface IMediationSdk
{
    event Action<MediationSdkConfiguration>? SdkInitialized;

    event Action<string, MediationAdInfo>? BannerLoaded;

    event Action<string, MediationAdInfo>? InterstitialLoaded;

    event Action<string, MediationError>? InterstitialLoadFailed;

    event Action<string, MediationError, MediationAdInfo>? InterstitialDisplayFailed;

    event Action<string, MediationAdInfo>? InterstitialDisplayed;

    event Action<string, MediationAdInfo>? InterstitialHidden;

    event Action<string, MediationAdInfo>? RewardedLoaded;

    event Action<string, MediationError>? RewardedLoadFailed;

    event Action<string, MediationAdInfo>? RewardedDisplayed;

    event Action<string, MediationError, MediationAdInfo>? RewardedDisplayFailed;

    event Action<string, MediationAdInfo>? RewardedHidden;

    event Action<string, MediationReward, MediationAdInfo>? RewardedReceivedReward;

    event Action<string, MediationAdInfo>? RewardedClicked;

    /// <summary>An advert was seen and paid for.</summary>
    event Action<string, MediationAdInfo>? AdRevenuePaid;

    /// <summary>The banner's on-screen height in pixels changed (0 when hidden).</summary>
    event Action<int>? BannerHeightChanged;

    int BannerHeightPixels { get; }

    void SetCreativeDebuggerEnabled(bool enabled);

    void SetSdkKey(string sdkKey);

    void SetIsAgeRestrictedUser(bool restricted);

    void SetHasUserConsent(bool consent);

    void InitializeSdk(string[]? adUnitIds = null);

    void CreateBanner(string adUnitId, BannerPosition position);

    void LoadBanner(string adUnitId);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId, string placement, string? customData = null);

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId, string placement, string? customData = null);

    void ShowMediationDebugger();
}
