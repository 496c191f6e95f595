/*
 * Checks how KivoAds starts: which consent answer reaches the simulated mediation SDK, what a
 * second start restores, and what is left without a manager or after a reset. The hooks on Kivo
 * and KivoAds are static, so a test creates its AdsRig first, which resets and binds the runtime,
 * then changes a hook, and only then starts the adverts.
 */
using KivoSdk;

namespace Morva.Tests.Ads;

public class AdStartTests
{
    /// <summary>
    /// Confirms at once, so a start never waits for a pop-up, whichever answer the gate holds.
    /// </summary>
    private sealed class Gate(bool consent) : IConsentGate
    {
        public bool HasUserConsent => consent;

        public void HandleGdpr(Action onConfirmed) => onConfirmed();
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheConsentGatesAnswerReachesTheMediationSdkBeforeItStarts(bool? answer, bool consent)
    {
        using var rig = new AdsRig();
        Kivo.ConsentGate = answer is { } a ? new Gate(a) : null;

        rig.Started();

        Assert.Equal(consent, rig.Sdk!.HasUserConsent);
        // The property alone could have been set after the start; the logged line shows the value
        // the SDK had while starting.
        Assert.Contains($"Simulated mediation SDK starting (key 'key-a', consent {consent})", rig.Lines);
    }

    [Fact]
    public void TheGameHearsWhenARewardedVideoHasLoaded()
    {
        using var rig = new AdsRig();
        var loaded = new List<AdInfo>();
        // Subscribed before Started, which steps 4.5 s of frames in which the loads finish; a
        // later handler could miss them.
        KivoAds.OnRewardedVideoLoadedEvent += loaded.Add;

        rig.Started();

        Assert.NotEmpty(loaded);
        // Each load's time goes to analytics as well.
        Assert.Contains("load:Rewarded", rig.Analytics.Events);
    }

    [Fact]
    public void WithNoConsentSourceTheSdkStartsWithoutConsent()
    {
        using var rig = new AdsRig();
        KivoAds.ConsentSource = null;

        rig.Started();

        Assert.False(rig.Sdk!.HasUserConsent);
    }

    [Fact]
    public void ASecondStartRestoresThePermissionsAndTheBannerWithoutASecondManager()
    {
        using var rig = new AdsRig().Started();
        var manager = KivoAds.Manager;
        KivoAds.DestroyInterstitial();
        KivoAds.DestroyBanner();
        rig.Seconds(1);
        // Proves the first banner is gone, so the one found at the end must come from the second
        // Initialize.
        Assert.Null(rig.Sdk!.Banner);

        KivoAds.Initialize();
        rig.Seconds(1);

        Assert.Same(manager, KivoAds.Manager);
        Assert.True(KivoAds.IsInitialized && KivoAds.HasInterstitialPermission && KivoAds.HasBannerPermission);
        Assert.NotNull(rig.Sdk.Banner);
    }

    [Fact]
    public void WithNoManagerWiredTheAdvertsStayOffWithAWarningNotAnError()
    {
        using var rig = new AdsRig();
        KivoAds.ManagerFactory = null;

        KivoAds.Initialize();

        Assert.False(KivoAds.IsInitialized);
        Assert.Null(rig.Engine.Find("AdManager"));
        // EndsWith allows for a prefix before the message in the log line.
        Assert.Contains(rig.Lines, l => l.EndsWith("No ad manager is wired; the game runs without adverts.", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Lines, l => l.Contains("Adverts are off", StringComparison.Ordinal));
    }

    [Fact]
    public void AResetForgetsThePermissions()
    {
        // Leaving this block disposes the rig, which calls KivoRuntime.Reset, so the flags below
        // are read after the reset.
        using (new AdsRig().Started())
        {
            Assert.True(KivoAds.HasInterstitialPermission && KivoAds.HasRewardedPermission && KivoAds.HasBannerPermission);
        }

        Assert.False(KivoAds.HasInterstitialPermission || KivoAds.HasRewardedPermission || KivoAds.HasBannerPermission);
    }
}
