using DipDye.Platform;
using KivoSdk;
using Morva;

namespace DipDye.Game.Tests;

/// <summary>
/// Adverts for game tests: interstitials are over at once, a rewarded video stays on screen until the test
/// ends it, so a reward can be made to arrive at any moment of play.
/// </summary>
public sealed class HeldAds : TestAdManager
{
    public bool rewardedReady = true;

    public List<string> rewardedShown { get; } = [];

    public RewardProcess? onScreen { get; private set; }

    public override bool ReportsInterstitialClose => false;

    /// <summary>Starts the ads facade over a held manager on <paramref name="engine"/>.</summary>
    public static HeldAds Install(Engine engine)
    {
        KivoRuntime.Bind(engine);
        KivoAds.ManagerFactory = go => go.AddComponent<HeldAds>();
        KivoAds.Initialize();
        return (HeldAds)KivoAds.Manager!;
    }

    /// <summary>Forgets the facade; call from the test's Dispose.</summary>
    public static void Uninstall()
    {
        KivoAds.ManagerFactory = null;
        KivoRuntime.Reset();
    }

    /// <summary>The video on screen ends, paid out or closed early; the facade answers on its next frame.</summary>
    public void Finish(bool paid)
    {
        var process = onScreen ?? throw new InvalidOperationException("no rewarded video is on screen");
        onScreen = null;
        process.IsRewardRecived = paid;
        process.Result = paid ? RewardProcessResult.Success : RewardProcessResult.Canceled;
    }

    /// <summary>Tells the game a rewarded video has loaded.</summary>
    public void AnnounceLoaded() => RewardedLoaded?.Invoke(new AdInfo(""));

    public override bool IsRewardedReady() => rewardedReady;

    public override void ShowInterstitial(string placement)
    {
    }

    public override RewardProcess ShowRewarded(string placement)
    {
        rewardedShown.Add(placement);
        onScreen = new RewardProcess { IsLoaded = true, IsShowed = true };
        return onScreen;
    }

    public override void ShowRewarded(string placement, Action? receivedRewardCallback) =>
        throw new NotSupportedException("the game asks for rewarded videos through their process");
}
