/*
 * Stands in for the mediation SDK so that a test controls the order of events. Calls from the ads
 * layer that create, load, show or hide an advert are added to Asked and go no further; the test
 * then calls Raise to deliver the callback it wants, on the same thread and before Raise returns.
 * Nothing links the two sides: a callback can be raised for a unit that was never loaded.
 * Initialization is the exception, as it answers at once.
 */
namespace Morva.Tests.Support;

/// <summary>A mediation SDK that answers only when the test says so, and records what it was asked to load and show.</summary>
internal sealed class ScriptedMediationSdk : IMediationSdk
{
    /// <summary>
    /// Entries stand in call order as action, unit and, for full-screen adverts, placement:
    /// ShowRewardedAd("u1", "hint") adds "show rewarded:u1:hint". Tests compare these strings, so
    /// their form must stay fixed.
    /// </summary>
    public List<string> Asked { get; } = [];

    /// <summary>
    /// Events are raised with a null check, so a callback nobody has subscribed to is dropped
    /// silently.
    /// </summary>
    public event Action<MediationSdkConfiguration>? SdkInitialized;

    public event Action<string, MediationAdInfo>? BannerLoaded;

    public event Action<string, MediationAdInfo>? InterstitialLoaded;

    public event Action<string, MediationError>? InterstitialLoadFailed;

    public event Action<string, MediationError, MediationAdInfo>? InterstitialDisplayFailed;

    public event Action<string, MediationAdInfo>? InterstitialDisplayed;

    public event Action<string, MediationAdInfo>? InterstitialHidden;

    public event Action<string, MediationAdInfo>? RewardedLoaded;

    public event Action<string, MediationError>? RewardedLoadFailed;

    public event Action<string, MediationAdInfo>? RewardedDisplayed;

    public event Action<string, MediationError, MediationAdInfo>? RewardedDisplayFailed;

    public event Action<string, MediationAdInfo>? RewardedHidden;

    public event Action<string, MediationReward, MediationAdInfo>? RewardedReceivedReward;

    public event Action<string, MediationAdInfo>? RewardedClicked;

    public event Action<string, MediationAdInfo>? AdRevenuePaid;

    public event Action<int>? BannerHeightChanged;

    /// <summary>
    /// Stays 0 even after "banner height" is raised; the 50 pixels reach the event's subscribers
    /// only.
    /// </summary>
    public int BannerHeightPixels => 0;

    /// <summary>Raises the SDK callback of that name for the unit with the placement.</summary>
    public void Raise(string callback, string unit, string placement)
    {
        var info = new MediationAdInfo(unit, placement, "Scripted", 0.01);
        // Load failures and display failures share this one error, so its message says "Display
        // failed" for both.
        var error = new MediationError(-23, "Display failed");
        switch (callback)
        {
            case "banner loaded": BannerLoaded?.Invoke(unit, info); break;
            case "interstitial loaded": InterstitialLoaded?.Invoke(unit, info); break;
            // Load failures carry no ad info, so the placement given to Raise is lost here.
            case "interstitial load failed": InterstitialLoadFailed?.Invoke(unit, error); break;
            case "interstitial display failed": InterstitialDisplayFailed?.Invoke(unit, error, info); break;
            case "interstitial displayed": InterstitialDisplayed?.Invoke(unit, info); break;
            case "interstitial hidden": InterstitialHidden?.Invoke(unit, info); break;
            case "rewarded loaded": RewardedLoaded?.Invoke(unit, info); break;
            case "rewarded load failed": RewardedLoadFailed?.Invoke(unit, error); break;
            case "rewarded displayed": RewardedDisplayed?.Invoke(unit, info); break;
            case "rewarded display failed": RewardedDisplayFailed?.Invoke(unit, error, info); break;
            case "rewarded hidden": RewardedHidden?.Invoke(unit, info); break;
            // The reward is fixed at 3 coins, whatever the unit or placement.
            case "rewarded reward received": RewardedReceivedReward?.Invoke(unit, new MediationReward("coins", 3), info); break;
            case "rewarded clicked": RewardedClicked?.Invoke(unit, info); break;
            case "revenue paid": AdRevenuePaid?.Invoke(unit, info); break;
            // Unit and placement are ignored, since this event carries only a height.
            case "banner height": BannerHeightChanged?.Invoke(50); break;
            // A misspelt callback name fails the test at once instead of passing as an event that
            // never came.
            default: throw new ArgumentException("no SDK callback " + callback, nameof(callback));
        }
    }

    /// <summary>
    /// The switches and the key setter do nothing and leave no entry in Asked, so a test cannot see
    /// them through this class.
    /// </summary>
    public void SetCreativeDebuggerEnabled(bool enabled)
    {
    }

    public void SetSdkKey(string sdkKey)
    {
    }

    public void SetIsAgeRestrictedUser(bool restricted)
    {
    }

    public void SetHasUserConsent(bool consent)
    {
    }

    /// <summary>
    /// Raises SdkInitialized before it returns, so a handler must be subscribed before this call.
    /// The unit ids are ignored and the call is not recorded.
    /// </summary>
    public void InitializeSdk(string[]? adUnitIds = null) => SdkInitialized?.Invoke(new MediationSdkConfiguration(true));

    public void CreateBanner(string adUnitId, BannerPosition position) => Asked.Add("create banner:" + adUnitId);

    public void LoadBanner(string adUnitId) => Asked.Add("load banner:" + adUnitId);

    public void ShowBanner(string adUnitId) => Asked.Add("show banner:" + adUnitId);

    public void HideBanner(string adUnitId) => Asked.Add("hide banner:" + adUnitId);

    public void LoadInterstitial(string adUnitId) => Asked.Add("load interstitial:" + adUnitId);

    /// <summary>
    /// Ready without any load, so a show request is never held back by this answer.
    /// </summary>
    public bool IsInterstitialReady(string adUnitId) => true;

    /// <summary>
    /// The custom data is left out of the entry.
    /// </summary>
    public void ShowInterstitial(string adUnitId, string placement, string? customData = null) => Asked.Add("show interstitial:" + adUnitId + ":" + placement);

    public void LoadRewardedAd(string adUnitId) => Asked.Add("load rewarded:" + adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => true;

    public void ShowRewardedAd(string adUnitId, string placement, string? customData = null) => Asked.Add("show rewarded:" + adUnitId + ":" + placement);

    /// <summary>
    /// The one entry without a unit.
    /// </summary>
    public void ShowMediationDebugger() => Asked.Add("debugger");
}
