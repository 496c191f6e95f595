using System.Collections;

namespace Morva;

/// <summary>
/// The ad manager for builds and tests without a mediation SDK: every advert is ready, and each show plays
/// the events of a successful show through inside the call. It never reports an interstitial's close (there
/// is none to wait for), so the facade counts the request as over when the call returns.
/// </summary>
public sealed class DummyAdManager : TestAdManager
{
    public override bool ReportsInterstitialClose => false;

    public override void ShowInterstitial(string placement)
    {
        var info = new AdInfo(placement);
        InterstitialLoaded?.Invoke(info);
        InterstitialShowing?.Invoke(info);
        InterstitialShowed?.Invoke(info);
    }

    public override RewardProcess ShowRewarded(string placement)
    {
        var info = new AdInfo(placement);
        var process = new DummyRewardProcess();
        RewardedLoaded?.Invoke(info);
        RewardedShowing?.Invoke(info);
        StartRoutine(Wait(process));
        RewardedShowed?.Invoke(info);
        RewardedHidden?.Invoke(info);
        RewardedReceived?.Invoke(info);
        return process;
    }

    public override void ShowRewarded(string placement, Action? receivedRewardCallback)
    {
        var info = new AdInfo(placement);
        RewardedLoaded?.Invoke(info);
        RewardedShowing?.Invoke(info);
        RewardedShowed?.Invoke(info);
        RewardedHidden?.Invoke(info);
        RewardedReceived?.Invoke(info);
        receivedRewardCallback?.Invoke();
    }

    private static IEnumerator Wait(RewardProcess process)
    {
        yield return process;
    }
}
