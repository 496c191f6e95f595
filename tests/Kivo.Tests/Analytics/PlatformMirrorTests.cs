/*
 * Runs KivoAnalytics calls by name and checks that each one posts a single backend event and
 * leaves a single event with typed parameters on the connected platform service. A row of Cases
 * names an action in Calls; the theory connects a PlatformAnalytics to the bridge, runs the
 * action, steps the rig until the queue has nothing undelivered, then compares both sides. A
 * second test connects two services in turn and logs on the services themselves. The bridge
 * connection is static, so both tests end it through Disconnect.
 */
using DipDye.Platform;
using KivoSdk.Tests.Support;

namespace KivoSdk.Tests.Analytics;

/// <summary>Each call the game and the ads layer make: one event for the backend, and its typed mirror on the platform service, once.</summary>
public sealed class PlatformMirrorTests
{
    /// <summary>
    /// Looked up by the first field of a Cases row, so a name in only one of the two tables is
    /// either never run or throws at the lookup. The fractions are exact in binary: 2.5f widened to
    /// a double still prints 2.5, while 0.1f would print a long tail and break the comparison.
    /// </summary>
    private static readonly Dictionary<string, Action> Calls = new()
    {
        ["market by index"] = () => KivoAnalytics.LogMarketEvent("coins", 7, 2.5f),
        ["market by name"] = () => KivoAnalytics.LogMarketEvent("coins", "skin_red", 1.5f),
        ["market without a name"] = () => KivoAnalytics.LogMarketEvent("coins", (string)null!, 1.5f),
        ["market click"] = KivoAnalytics.LogMarketClick,
        ["valid purchase"] = () => KivoAnalytics.LogInAppPurchase("pack", "EUR", 0.5f, true),
        ["unchecked purchase"] = () => KivoAnalytics.LogInAppPurchase("pack", "EUR", 0.5f, false),
        ["ad request"] = () => KivoAnalytics.LogAdRequest(AdUnitType.Interstitial),
        ["ad load"] = () => KivoAnalytics.LogAdStatistics(AdUnitType.Rewarded, 1.5f),
        ["missed advert"] = () => KivoAnalytics.LogMissedOpportunity(AdUnitType.Banner),
        ["video impression"] = () => KivoAnalytics.LogImpression(AdUnitType.Rewarded, "net", "p1", 0.25, "shop"),
        ["cross promotion shown"] = () => KivoAnalytics.LogCrossPromoImpression("g1", "Other Game", "c1"),
        ["cross promotion tapped"] = () => KivoAnalytics.LogCrossPromoClick("g1", "Other Game", "c1"),
        ["extras without a name or a value"] = () => KivoAnalytics.LogGenericEventWithParams("city_unlocked",
            new Dictionary<string, object> { ["city"] = "Lisbon", [""] = 1, ["gone"] = null! }),
        ["level named, no time"] = () => KivoAnalytics.LogLevelEvent(2, (string)null!, LevelStatus.Fail),
    };

    /// <summary>
    /// The name in Calls, the backend's event type, the mirror's name, then the mirror's parameters
    /// in order. The two names can differ: a market purchase is "market_purchase" for the backend
    /// and "market" on the platform. A null name becomes empty text ("id=", "level="), while an
    /// extra with an empty key or a null value is left out, so only city=Lisbon remains.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "market by index", "market_purchase", "market", "type=coins id=7 cost=2.5" },
        { "market by name", "market_purchase", "market", "type=coins id=skin_red cost=1.5" },
        { "market without a name", "market_purchase", "market", "type=coins id= cost=1.5" },
        { "market click", "market_click", "market_click", "" },
        { "valid purchase", "iap", "iap", "product=pack currency=EUR price=0.5 valid=1" },
        { "unchecked purchase", "iap", "iap", "product=pack currency=EUR price=0.5 valid=0" },
        { "ad request", "ad_request", "ad_request", "type=interstitial" },
        { "ad load", "ad_load", "ad_load", "type=rewarded load_time=1.5" },
        { "missed advert", "missed_opportunity", "missed_opportunity", "type=banner" },
        { "video impression", "rewarded_impression", "rewarded_impression", "network=net revenue=0.25 placement_id=p1 rewarded_place=shop" },
        { "cross promotion shown", "cross_promo_impression", "cross_promo_impression", "game_id=g1 game_name=Other Game creative=c1" },
        { "cross promotion tapped", "cross_promo_click", "cross_promo_click", "game_id=g1 game_name=Other Game creative=c1" },
        { "extras without a name or a value", "city_unlocked", "city_unlocked", "city=Lisbon" },
        { "level named, no time", "level_event", "level_event", "progress=2 level= status=0 duration=0" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachCallIsOneBackendEventAndOneTypedMirror(string call, string backendName, string mirrorName, string parameters)
    {
        using var rig = new AnalyticsRig();
        var platform = new PlatformAnalytics(rig.Sdk.Engine);
        PlatformAnalyticsBridge.Connect(platform);
        // Declared after the rig and so disposed before it: the bridge lets go of the platform
        // while its engine still exists.
        using var disconnect = new Disconnect();
        // The value is discarded; what counts is that the instance is asked for after the bridge
        // is connected and before the first call.
        _ = KivoAnalytics.Instance;

        Calls[call]();
        // Delivery takes engine steps, so the posted events are complete only once the queue is
        // empty.
        rig.StepUntil(() => EventQueue.Instance!.UndeliveredCount == 0);

        Assert.Equal(backendName, Assert.Single(rig.Posted()).GetProperty("event_type").GetString());
        // Fails on a missing mirror as well as on a doubled one.
        var mirror = Assert.Single(platform.Events);
        Assert.Equal(mirrorName, mirror.Name);
        Assert.Equal(parameters, string.Join(' ', mirror.Parameters.Select(p => p.Key + "=" + Typed(p.Value))));
    }

    // Numbers reach the platform as 64-bit integers and doubles; anything else as text.
    private static string Typed(object? value) => value switch
    {
        long l => l.ToString(System.Globalization.CultureInfo.InvariantCulture),
        double d => d.ToString(System.Globalization.CultureInfo.InvariantCulture),
        string s => s,
        _ => "<" + value?.GetType().Name + ">",
    };

    [Fact]
    public void AnotherServiceConnectedLaterIsTheOnlyOneWhoseEventsReachTheBackend()
    {
        using var rig = new AnalyticsRig();
        var first = new PlatformAnalytics(rig.Sdk.Engine);
        var second = new PlatformAnalytics(rig.Sdk.Engine);
        PlatformAnalyticsBridge.Connect(first);
        PlatformAnalyticsBridge.Connect(second);
        using var disconnect = new Disconnect();
        _ = KivoAnalytics.Instance;

        // Logged on the services, not through KivoAnalytics, so this follows the opposite
        // direction: from the platform to the backend.
        first.LogEvent("from_the_old_one");
        second.LogEvent("from_the_new_one");
        rig.StepUntil(() => EventQueue.Instance!.UndeliveredCount == 0);

        // Compares the whole list, so an event from the first service would fail it too.
        Assert.Equal(["from_the_new_one"], rig.Posted().Select(e => e.GetProperty("event_type").GetString()));
    }

    /// <summary>
    /// Held in a using, so the static connection is cleared even when an assertion throws.
    /// </summary>
    private sealed class Disconnect : IDisposable
    {
        public void Dispose() => PlatformAnalyticsBridge.Connect(null);
    }
}
