/*
 * Measures where the simulated interstitial and rewarded video put their close buttons, then
 * checks those rectangles against the game's own buttons at each common window size. The adverts
 * run first, on a headless engine stepped by hand, and the game's screens are built afterwards in
 * the same engine. OnScreen brings both kinds of button into window pixels so they can be
 * compared, and Step moves the simulation on until an advert reaches the wanted state. The runtime
 * binding is static, so the test resets it before and after.
 */
using System.Numerics;
using DipDye.Game;
using DipDye.Platform;
using KivoSdk;
using Morva;

namespace DipDye.EndToEnd;

/// <summary>
/// The adverts' close buttons against every button of the game's screens, laid out in the same window:
/// a tap meant for a close button that lands a moment late (the advert already gone) must hit nothing.
/// </summary>
[Collection(InProcessGameCollection.Name)]
public class AdvertCloseButtonTests
{
    /// <summary>
    /// Drops every call, so the adverts can run without an analytics service behind them.
    /// </summary>
    private sealed class NoAdAnalytics : IAdAnalytics
    {
        public void LogMissedOpportunity(AdUnitType type)
        {
        }

        public void LogAdRequest(AdUnitType type)
        {
        }

        public void LogAdStatistics(AdUnitType type, float seconds)
        {
        }

        public void LogImpression(AdUnitType type, string networkName, string placementId, double revenue, string rewardedPlace)
        {
        }
    }

    /// <summary>
    /// Takes the smallest and largest corner on each axis, so a rotated element yields its bounding
    /// box. Multiplying by the canvas's scale factor turns canvas units into window pixels: an edge
    /// at 100 on a canvas scaled 1.5 lands at 150. Without it, buttons from canvases with different
    /// scales could not be compared. The element must sit under a Canvas.
    /// </summary>
    private static ScreenRect OnScreen(RectTransform rt)
    {
        var corners = UILayout.Resolve(rt).Corners();
        float k = rt.GetComponentInParent<Canvas>()!.scaleFactor;
        return new ScreenRect(corners.Min(c => c.X) * k, corners.Min(c => c.Y) * k, corners.Max(c => c.X) * k, corners.Max(c => c.Y) * k);
    }

    [Theory]
    [MemberData(nameof(WindowSizes.Common), MemberType = typeof(WindowSizes))]
    public void NoCloseButtonOfAnAdvertLiesOverAButtonOfTheGame(int width, int height)
    {
        KivoRuntime.Reset();
        try
        {
            var engine = new Engine(new EngineOptions
            {
                Headless = true,
                ScreenWidth = width,
                ScreenHeight = height,
                ResourcesRoot = Path.Combine(AppProcess.RepoRoot, "app", "Resources"),
            });
            KivoRuntime.Bind(engine);
            // The short times keep the waits well inside Step's limit, while 60 seconds of
            // rewarded video keeps that advert running when its button is measured.
            var sim = new SimulatedAdsOptions { InterstitialCloseAfterSeconds = 0.1f, RewardedSeconds = 60, LoadSeconds = 0.1f, InitSeconds = 0.1f };
            var sdk = MorvaSetup.Install(engine, new MorvaSetupOptions { Mode = AdsMode.Simulated, Environment = "", Simulated = sim, Analytics = new NoAdAnalytics() })!;
            KivoAds.Initialize();
            Step(engine, () => sdk.IsInterstitialReady("") || KivoAds.IsRewardedLoaded(false));

            var closeButtons = new List<(string name, ScreenRect rect)>();
            KivoAds.ShowInterstitial(null, ignoreConditions: true);
            Step(engine, () => sdk.Interstitial is { CanClose: true });
            closeButtons.Add(("interstitial", OnScreen(sdk.Interstitial!.CloseButton!.GetComponent<RectTransform>()!)));
            // The interstitial is closed once its rectangle is stored, so the rewarded video is
            // shown after it and not on top of it.
            sdk.TapClose();
            Step(engine, () => KivoAds.IsRewardedLoaded(false));
            KivoAds.ShowRewardedVideo(null, "hint");
            Step(engine, () => sdk.Rewarded is not null);
            closeButtons.Add(("rewarded video", OnScreen(sdk.Rewarded!.CloseButton!.GetComponent<RectTransform>()!)));

            // Every screen of the game, hidden or shown: each of their buttons could be under a late tap.
            // A window's tap-anywhere-to-close backdrop covers everything above the banner and is no button to miss.
            var levelManager = engine.Create("LevelManager").AddComponent<LevelManager>();
            FlowScreens.Build(engine);
            MarketScreens.Build(engine, levelManager);
            // Inactive objects are included because most screens start hidden. Selectables with no
            // Canvas above them, or on one sorted at 5000 or higher, are left out, as is anything
            // covering 80% of the window or more: in a 1000x2000 window, from 1,600,000 square
            // pixels up.
            var gameButtons = engine.FindObjectsOfType<Selectable>(includeInactive: true)
                .Where(s => s.GetComponentInParent<Canvas>() is { sortingOrder: < 5000 })
                .Where(s => OnScreen(s.GetComponent<RectTransform>()!) is var r && r.width * r.height < 0.8f * width * height)
                .ToList();
            // Two known buttons must be in the list; otherwise an empty or over-filtered list
            // would let the overlap loop pass without checking anything.
            Assert.Contains(gameButtons, b => b.gameObject.name == "SettingsButton");
            Assert.Contains(gameButtons, b => b.gameObject.name == "HintButton");

            foreach (var (name, x) in closeButtons)
            {
                // A button partly outside the window could miss the game's buttons only by being
                // out of reach, so it must lie wholly inside first.
                Assert.True(x.x0 >= 0 && x.y0 >= 0 && x.x1 <= width && x.y1 <= height, $"the {name}'s close button {x} leaves the {width}x{height} window");
                foreach (var b in gameButtons)
                {
                    var r = OnScreen(b.GetComponent<RectTransform>()!);
                    Assert.False(x.Overlaps(r), $"the {name}'s close button {x} lies over {b.gameObject.name} {r} in {width}x{height}");
                }
            }
        }
        finally
        {
            KivoRuntime.Reset();
        }
    }

    private static void Step(Engine engine, Func<bool> until)
    {
        // The condition is tested before each step, so one that already holds costs no step, and
        // at most 600 are run. It is evaluated again in the assertion, which also catches success
        // on the last step, so it must have no side effects.
        for (int i = 0; i < 600 && !until(); i++)
        {
            engine.Step(HeadlessHost.FixedStep);
        }
        Assert.True(until(), "the simulated adverts did not get there");
    }
}
