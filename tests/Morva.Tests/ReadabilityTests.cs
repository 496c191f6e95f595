using DipDye.Platform;
using DipDye.Testing;
using KivoSdk.UI.GDPR;
using Morva.Tests.Support;

namespace Morva.Tests;

/// <summary>
/// Every text of the consent pop-up, the consent screens and the simulated adverts reads at 4.5:1 or better against
/// what is drawn behind it, computed from the colours they are built with.
/// </summary>
public sealed class ReadabilityTests
{
    private const double Least = 4.5;

    private static void AssertReadable(Engine engine, string what)
    {
        engine.Step(1 / 60.0);
        var readings = CanvasReadability.Read(engine);
        Assert.NotEmpty(readings);
        var bad = readings.Where(r => r.ratio < Least).Select(r => $"{what}: \"{r.text}\" {r.ratio:0.00}:1 ({r.textColor} on {r.background})").ToList();
        Assert.True(bad.Count == 0, string.Join(Environment.NewLine, bad));
    }

    [Theory]
    [InlineData("consent")]
    [InlineData("gdpr-initial")]
    [InlineData("gdpr-warning")]
    [InlineData("gdpr-settings")]
    [InlineData("gdpr-banner")]
    public void TheConsentPopUpAndScreensRead(string scene)
    {
        using var world = new ConsentWorld();
        ConsentPreviewScenes.Build(world.Engine, scene);
        if (world.Engine.FindObjectOfType<UIInitialGDPR>() is { isActiveAndEnabled: true } initial)
        {
            // With the switches a player must set, the start button is live.
            initial.OnTogglePrivacy();
            initial.OnToggleAnalytics();
        }
        AssertReadable(world.Engine, scene);
    }

    [Theory]
    [InlineData("banner")]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void TheSimulatedAdvertsRead(string advert)
    {
        var engine = new Engine(new EngineOptions { Headless = true, ScreenWidth = 540, ScreenHeight = 960 });
        _ = advert switch
        {
            "banner" => (Component)BannerAdView.Build(engine),
            "interstitial" => InterstitialAdView.Build(engine, 0),
            _ => RewardedAdView.Build(engine, 5, 1),
        };
        AssertReadable(engine, advert);
    }
}
