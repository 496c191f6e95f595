namespace DipDye.Game;

/// <summary>
/// The advert calls the game makes. Until the ads layer is wired in, every interstitial is skipped at
/// once and every rewarded video pays out, so the flow around them can be played and tested.
/// </summary>
public static class GameAds
{
    public static Action<Action> showInterstitial = onComplete => onComplete();

    public static Action<Action<bool>, string> showRewardedVideo = (onComplete, _) => onComplete(true);

    public static Func<bool, bool> isRewardedLoaded = _ => true;

    /// <summary>Raised when a rewarded video has finished loading.</summary>
    public static event Action? RewardedVideoLoaded;

    public static void ShowInterstitial(Action onComplete) => showInterstitial(onComplete);

    public static void ShowRewardedVideo(Action<bool> onComplete, string rewardedPlace) => showRewardedVideo(onComplete, rewardedPlace);

    public static bool IsRewardedLoaded(bool logMissedOpportunity) => isRewardedLoaded(logMissedOpportunity);

    public static void RaiseRewardedVideoLoaded() => RewardedVideoLoaded?.Invoke();

    public static void Reset()
    {
        showInterstitial = onComplete => onComplete();
        showRewardedVideo = (onComplete, _) => onComplete(true);
        isRewardedLoaded = _ => true;
        RewardedVideoLoaded = null;
    }
}
