/*
 * Checks two things that switch adverts off: the VIP flag, which removes banners and interstitials
 * but leaves rewarded videos, and a config with no usable value, which stops the ads from starting
 * at all. In both cases the callers' callbacks must still be answered so the game can go on. The
 * tests start the SDK or the ads themselves instead of calling the rig's `Started`, because the
 * stored flag or the config has to be in place first.
 */
using DipDye.Platform;
using KivoSdk;

namespace Morva.Tests.Ads;

public class VipAndConfigTests
{
    /// <summary>
    /// True stores the flag before the launch; false makes the player a VIP while a banner is
    /// already up, so the banner must be taken down at once, without a frame in between.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AVipGetsNoBannerAndNoInterstitialButKeepsRewardedVideos(bool vipAtLaunch)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(AdConditions.FirstInterstitialKey, 0);
        if (vipAtLaunch)
        {
            prefs.SetInt(Constants.VIPUserKey, 1);
        }
        using var rig = new AdsRig(prefs: prefs);
        Kivo.Init();
        KivoAds.SetAdConditions(1, 1, 3, 5);
        rig.Seconds(5);
        if (!vipAtLaunch)
        {
            Assert.NotNull(rig.Sdk!.Banner);
            Kivo.SetVIPUser();
        }

        Assert.Null(rig.Sdk!.Banner);
        Assert.Equal(0, KivoAds.BannerHeightPixels);
        int done = 0;
        // Conditions are ignored so that they cannot be what holds the interstitial back; the
        // callback still runs once, before the call returns.
        KivoAds.ShowInterstitial(() => done++, ignoreConditions: true);
        Assert.Equal(1, done);
        bool? paid = null;
        KivoAds.ShowRewardedVideo(ok => paid = ok, "hint");
        Assert.True(rig.Until(() => paid is not null));
        Assert.True(paid);
        // The first request is skipped because a player who becomes VIP later had a banner loaded
        // before that.
        Assert.DoesNotContain("banner:banner", rig.Sdk.LoadRequests.Skip(1));
        KivoAds.ShowBanner();
        rig.Seconds(1);
        Assert.Null(rig.Sdk.Banner);
    }

    /// <summary>
    /// Null, empty text, an object without the section, and a section whose values are empty or a
    /// single space all count as missing.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("""{ "_mediationConfig": { "_androidSdkKey": "", "_bannerId": " " } }""")]
    public void AMissingOrEmptyConfigThrowsTheDocumentedTextAndTheGameGoesOnWithoutAdverts(string? config)
    {
        using var rig = new AdsRig(configJson: config);
        // A manager outside the facade shows the exception itself; `KivoAds.Initialize` below
        // meets the same config but turns it into a log line.
        var bare = rig.Engine.Create("Bare").AddComponent<MediationAdManager>(m => m.Sdk = rig.Sdk!);
        var thrown = Assert.Throws<MissingAdvertisingConfigException>(bare.Initialize);
        Assert.Equal(
            "Missing config at path Assets/Resources/MorvaAdvertisingConfig.\nYou can try to recreate it by selecting menu bar: MorvaAdvertising -> Config",
            thrown.Message);

        KivoAds.Initialize();
        KivoAds.SetAdConditions(1, 1, 3, 5);
        rig.Seconds(6);

        Assert.False(KivoAds.IsInitialized);
        Assert.Contains(rig.Lines, l => l.Contains("Adverts are off: Missing config at path", StringComparison.Ordinal));
        int done = 0;
        KivoAds.ShowInterstitial(() => done++);
        bool? paid = null;
        KivoAds.ShowRewardedVideo(ok => paid = ok, "hint");
        // Both callbacks have been answered without stepping: the interstitial's ran once and the
        // reward was refused.
        Assert.Equal((1, false), (done, paid));
        Assert.False(KivoAds.IsRewardedLoaded());
        Assert.Null(rig.Engine.Find("AdManager"));
    }

    [Theory]
    [InlineData("_androidSdkKey")]
    [InlineData("_iosSdkKey")]
    [InlineData("_interstitialId")]
    [InlineData("_rewardedId")]
    [InlineData("_bannerId")]
    public void AConfigWithAnyOneValueFilledInIsNotTakenForAMissingOne(string field)
    {
        // With two dollar signs only double braces are filled in, so `_bannerId` gives `{
        // "_mediationConfig": { "_bannerId": "x" } }`.
        using var rig = new AdsRig(configJson: $$"""{ "_mediationConfig": { "{{field}}": "x" } }""");
        var bare = rig.Engine.Create("Bare").AddComponent<MediationAdManager>(m => m.Sdk = rig.Sdk!);

        bare.Initialize();

        Assert.True(rig.Until(() => bare.IsInitializedBySdk));
    }
}
