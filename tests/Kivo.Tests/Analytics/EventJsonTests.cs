/*
 * Pins down the JSON that analytics events turn into, both as sent to the backend and as kept for
 * a later run. The Json helper serializes an event inside a batch and returns its element, and
 * Data flattens the parameters to key=value text for comparison. Tests on a bare SdkEngine cover
 * events without a user record, while those on an AnalyticsRig have user and session data. Events
 * are created after the engine or rig, since envelope values such as the app version come from it.
 */
using System.Text.Json;
using KivoSdk.Tests.Support;

namespace KivoSdk.Tests.Analytics;

public sealed class EventJsonTests
{
    /// <summary>
    /// Goes through PushBatchRequest and KivoJson.Options instead of serializing the event
    /// directly, so the tests see the event as an element of the batch's data array.
    /// </summary>
    private static JsonElement Json(EventBase e) =>
        JsonDocument.Parse(JsonSerializer.Serialize(new PushBatchRequest { Data = [e] }, KivoJson.Options)).RootElement.GetProperty("data")[0];

    /// <summary>
    /// Keeps the order in which the parameters were written, so comparisons with this result also
    /// check order. A value that is not a JSON string makes GetString throw, except null, which
    /// yields empty text after the equals sign.
    /// </summary>
    private static string[] Data(JsonElement e) => e.GetProperty("event_data").EnumerateArray()
        .Select(p => p.GetProperty("key").GetString() + "=" + p.GetProperty("value").GetString()).ToArray();

    /// <summary>
    /// Rows hold a name for failures, a factory, the event type and the expected parameters.
    /// Factories delay construction until the test has its engine. Numbers become plain invariant
    /// text: 9007199254740993 is 2^53 + 1, which a double cannot hold, so a detour through floating
    /// point would change its last digit, and 1L &lt;&lt; 40 must appear as 1099511627776. Booleans
    /// and level status become 1 or 0. An absent engagement time or rewarded place leaves its key
    /// out, whereas an ad type outside the enum keeps the key with empty text.
    /// </summary>
    public static TheoryData<string, Func<EventBase>, string, string[]> Events => new()
    {
        { "session", () => new SessionStartEvent(9_007_199_254_740_993, 2), "session_start", ["session_id=9007199254740993", "session_number=2"] },
        { "first open", () => new FirstOpenEvent(1_700_000_000_123), "first_open", ["first_open_time=1700000000123"] },
        { "update", () => new AppUpdateEvent("1.0.0", "1.1.0"), "app_update", ["from=1.0.0", "to=1.1.0"] },
        { "engagement", () => new UserEngagement(1500.5, "bg"), "engagement", ["engagement_time_msec=1500.5", "origin=bg"] },
        {
            "level with extras", () => new LevelEvent(7, 3, LevelStatus.Success, 41.5f, new Dictionary<string, object> { ["move_count"] = 5, ["ratio"] = 0.25f, ["big"] = 1L << 40, ["name"] = "tulip", ["hint_used"] = 0 }),
            "level_event", ["level=7", "progress=3", "duration=41.5", "status=1", "move_count=5", "ratio=0.25", "big=1099511627776", "name=tulip", "hint_used=0"]
        },
        { "level by name, failed", () => new LevelEvent("boss", 0, LevelStatus.Fail, 0f, null), "level_event", ["level=boss", "progress=0", "duration=0", "status=0"] },
        { "market", () => new MarketEvent("city", 4, 1250.75f), "market_purchase", ["type=city", "id=4", "cost=1250.75"] },
        { "market by name", () => new MarketEvent("city", "Paris", 10f), "market_purchase", ["type=city", "id=Paris", "cost=10"] },
        { "generic", () => new GenericEvent("market_click"), "market_click", [] },
        { "generic with params", () => new GenericEventWithParams("city_unlocked", new Dictionary<string, object> { ["city"] = "Paris" }), "city_unlocked", ["city=Paris"] },
        { "iap", () => new InAppPurchaseEvent("no_ads", "EUR", 2.99f, true), "iap", ["product=no_ads", "currency=EUR", "price=2.99", "valid=1"] },
        { "missed", () => new MissedOpportunityEvent(AdUnitType.Rewarded), "missed_opportunity", ["type=rewarded"] },
        { "banner impression", () => new ImpressionEvent(AdUnitType.Banner, "net", "p1", 0.0125, "", 4200), "banner_impression", ["network=net", "placement_id=p1", "revenue=0.0125", "engagement_time_msec=4200"] },
        { "rewarded impression", () => new ImpressionEvent(AdUnitType.Rewarded, "net", "p2", 0.5, "hint", null), "rewarded_impression", ["network=net", "placement_id=p2", "revenue=0.5", "rewarded_place=hint"] },
        { "rewarded, no place", () => new ImpressionEvent(AdUnitType.Rewarded, "net", "p2", 0.5, "", null), "rewarded_impression", ["network=net", "placement_id=p2", "revenue=0.5"] },
        { "unknown ad type", () => new AdRequestEvent((AdUnitType)9), "ad_request", ["type="] },
        { "ad load", () => new AdLoadEvent(AdUnitType.Interstitial, 1.25f), "ad_load", ["type=interstitial", "load_time=1.25"] },
        { "cross promo impression", () => new CrossPromoImpressionEvent("g1", "Other", "c.mp4"), "cross_promo_impression", ["game_id=g1", "game_name=Other", "creative=c.mp4"] },
        { "cross promo click", () => new CrossPromoClickEvent("g1", "Other", "c.mp4"), "cross_promo_click", ["game_id=g1", "game_name=Other", "creative=c.mp4"] },
        { "consent", () => new GDPRGaveConsentEvent(false), "gdpr_gave_consent", ["consent=0"] },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void EachEventWritesItsTypeAndParametersAsTextAndReadsBackUnchanged(string what, Func<EventBase> make, string type, string[] data)
    {
        // Must exist before make runs, because the event's envelope draws on the engine.
        using var sdk = new SdkEngine();
        var made = make();
        var e = Json(made);

        Assert.Equal(type, e.GetProperty("event_type").GetString());
        Assert.Equal(data, Data(e));
        Assert.All(e.GetProperty("event_data").EnumerateArray(), p => Assert.Equal(JsonValueKind.String, p.GetProperty("value").ValueKind));

        // Undelivered events are stored and sent again by a later run, as what they were.
        var stored = JsonSerializer.Serialize(made, KivoJson.Options);
        // Reads back as the base type, the way a queue of mixed events has to. Comparing the two
        // serialized texts covers the envelope too, so a new id or timestamp assigned while
        // reading would fail the test.
        var back = JsonSerializer.Deserialize<EventBase>(stored, KivoJson.Options);
        Assert.True(back is not null, what + " does not read back");
        Assert.Equal(stored, JsonSerializer.Serialize(back, KivoJson.Options));
        // Repeats the first checks on the restored event inside a batch, since that is the form in
        // which a later run sends it.
        Assert.Equal(type, Json(back).GetProperty("event_type").GetString());
        Assert.Equal(data, Data(Json(back)));
    }

    [Fact]
    public void WithoutAUserRecordTheEnvelopeKeysAreThereWithNulls()
    {
        // No analytics instance is touched here, so there is no user: user_id comes out as null
        // and first_event_timestamp as 0, but the keys must still be written.
        using var sdk = new SdkEngine(new Settings { PelluGameId = "dipdye-test" }, version: "2.0.1");
        var e = Json(new GenericEvent("probe"));

        // Pairs each key with its JSON kind. Both sides are sorted ordinally, so property order is
        // free while a missing, extra or differently typed key fails.
        var keys = e.EnumerateObject().Select(p => (p.Name, p.Value.ValueKind)).OrderBy(k => k.Name, StringComparer.Ordinal);
        (string, JsonValueKind)[] expected =
        [
            ("event_id", JsonValueKind.String), ("event_timestamp", JsonValueKind.Number), ("event_type", JsonValueKind.String),
            ("user_id", JsonValueKind.Null), ("first_event_timestamp", JsonValueKind.Number), ("device", JsonValueKind.Object),
            ("location", JsonValueKind.Object), ("app_info", JsonValueKind.Object), ("platform", JsonValueKind.String),
            ("attribution", JsonValueKind.Object), ("event_data", JsonValueKind.Array), ("user_properties", JsonValueKind.Array),
        ];
        Assert.Equal(expected.OrderBy(k => k.Item1, StringComparer.Ordinal), keys);
        // Format D is the hyphenated form of 36 characters without braces.
        Assert.True(Guid.TryParseExact(e.GetProperty("event_id").GetString(), "D", out _));
        Assert.Equal(0, e.GetProperty("first_event_timestamp").GetInt64());
        Assert.Equal(0, e.GetProperty("user_properties").GetArrayLength());
        Assert.Equal("android", e.GetProperty("platform").GetString());
        // Location and attribution are objects full of nulls and not nulls themselves, so a reader
        // can rely on their keys.
        Assert.All(e.GetProperty("location").EnumerateObject(), p => Assert.Equal(JsonValueKind.Null, p.Value.ValueKind));
        Assert.Equal(["ad_group", "ad_id", "campaign", "click_label", "creative", "network", "tracker_name", "tracker_token"],
            e.GetProperty("attribution").EnumerateObject().Select(p => p.Name).Order());
        Assert.All(e.GetProperty("attribution").EnumerateObject(), p => Assert.Equal(JsonValueKind.Null, p.Value.ValueKind));
        var app = e.GetProperty("app_info");
        // The version and the game id are the ones given to SdkEngine above; the game id travels
        // from PelluGameId to game_id.
        Assert.Equal(("com.dipdye.game", "2.0.1", "2.1.2", "dipdye-test"),
            (app.GetProperty("id").GetString(), app.GetProperty("app_version").GetString(), app.GetProperty("sdk_version").GetString(), app.GetProperty("game_id").GetString()));
        Assert.False(string.IsNullOrEmpty(app.GetProperty("dipdye_engine_version").GetString()));
        Assert.Equal(["carrier", "device_id", "is_tablet", "language", "locale", "model", "operating_system", "operating_system_version", "wifi_state"],
            e.GetProperty("device").EnumerateObject().Select(p => p.Name).Order());
        // Holds for is_tablet and wifi_state as well: they are text, not booleans.
        Assert.All(e.GetProperty("device").EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
    }

    /// <summary>
    /// The all-zero advertising id must be reported with is_lat 1, and an ordinary one with 0.
    /// </summary>
    [Theory]
    [InlineData("00000000-0000-0000-0000-000000000000", "1")]
    [InlineData("6f1c2a9e-0b7d-4c1e-9a55-3f0e1d2c4b6a", "0")]
    public void EventsCarryTheUserAndTheSessionInOrder(string advertisingId, string isLat)
    {
        using var rig = new AnalyticsRig();
        var analytics = KivoAnalytics.Instance!;
        // Identifier and attribution are set before the event is made, so that it can pick them
        // up.
        analytics.SetAdvertisingIdentifier(advertisingId);
        analytics.UserAttribution = new UserAttribution { Network = "Organic", Campaign = "spring" };

        var e = Json(new GenericEvent("probe"));

        Assert.Equal(analytics.UserData!.UserId, e.GetProperty("user_id").GetString());
        Assert.Equal(analytics.UserData.FirstTouchTimestamp, e.GetProperty("first_event_timestamp").GetInt64());
        Assert.Equal(("Organic", "spring"), (e.GetProperty("attribution").GetProperty("network").GetString(), e.GetProperty("attribution").GetProperty("campaign").GetString()));
        var props = e.GetProperty("user_properties").EnumerateArray().Select(p => (p.GetProperty("key").GetString(), p.GetProperty("value").GetString())).ToArray();
        // The order is part of the check, and the index lookups below depend on it.
        Assert.Equal(["session_id", "session_number", "advertising_id", "is_lat", "timezone_offset"], props.Select(p => p.Item1));
        Assert.Equal(analytics.GetSessionId().ToString(System.Globalization.CultureInfo.InvariantCulture), props[0].Item2);
        // A rig with no earlier preferences is on its first session, hence session_number 1.
        Assert.Equal(("1", advertisingId, isLat), (props[1].Item2, props[2].Item2, props[3].Item2));
        // The offset depends on the machine's time zone, so the test settles for an invariant
        // number.
        Assert.True(double.TryParse(props[4].Item2, System.Globalization.CultureInfo.InvariantCulture, out _));
    }

    [Fact]
    public void NullAndOversizedParametersNeitherThrowNorBloatTheEvent()
    {
        using var sdk = new SdkEngine();
        // Three cases in one event: a null value is left out, an overlong one is cut to
        // MaxValueLength, and an ordinary one passes.
        var extras = new Dictionary<string, object> { ["gone"] = null!, ["long"] = new string('x', 100_000), ["kept"] = 1 };

        var e = Json(new GenericEventWithParams("probe", extras));

        Assert.Equal(["long", "kept"], e.GetProperty("event_data").EnumerateArray().Select(p => p.GetProperty("key").GetString()));
        // Index 0 is the long value, because the null parameter before it was dropped.
        Assert.Equal(KivoSdk.EventParameter.MaxValueLength, e.GetProperty("event_data")[0].GetProperty("value").GetString()!.Length);
        // A null in a fixed argument behaves differently from a null among the extras: the key
        // stays with empty text, so splitting "type=" gives an empty second part.
        Assert.Equal("", Data(Json(new MarketEvent(null!, null!, 1f)))[0].Split('=')[1]);
        Assert.Contains(sdk.Lines, l => l.Contains("Leaving out parameter 'gone'", StringComparison.Ordinal));
    }

    [Fact]
    public void AStoredEventReadsBackUnchanged()
    {
        // Repeats the round trip under the full analytics rig, where the theory above uses a bare
        // engine. Comparing text catches a changed value, number format or property order alike.
        using var rig = new AnalyticsRig();
        var original = new LevelEvent(3, 2, LevelStatus.Success, 12.5f, new Dictionary<string, object> { ["move_count"] = 4 });
        var text = JsonSerializer.Serialize(original, KivoJson.Options);

        var back = JsonSerializer.Deserialize<EventBase>(text, KivoJson.Options)!;

        Assert.Equal(text, JsonSerializer.Serialize(back, KivoJson.Options));
    }
}
