/*
 * Checks what KivoAnalytics sends and remembers about a player across runs: the user record,
 * session count, location, app version, and level and ad events. The first touch of
 * KivoAnalytics.Instance reads the record from the preferences. With a usable record the session
 * starts by itself; a new user has to pass DelayedInit first. Tests therefore seed a record, or
 * let an earlier rig write one, then step the rig until the queue is empty and read the posted
 * events. The singletons belong to the current rig, so one run ends before the next rig is built.
 */
using DipDye.Platform;
using KivoSdk.Tests.Support;
using static KivoSdk.Tests.Support.CannedHttpServer;

namespace KivoSdk.Tests.Analytics;

public sealed class KivoAnalyticsTests
{
    /// <summary>
    /// Parameter values are sent as strings whatever their type, so numbers are compared as text;
    /// Single also fails on a missing or doubled key.
    /// </summary>
    private static string Value(System.Text.Json.JsonElement e, string key) =>
        e.GetProperty("event_data").EnumerateArray().Single(p => p.GetProperty("key").GetString() == key).GetProperty("value").GetString()!;

    /// <summary>
    /// This needs a server that settles every event, since one that kept failing would never bring
    /// the count to zero.
    /// </summary>
    private static void Settle(AnalyticsRig rig) => rig.StepUntil(() => EventQueue.Instance!.UndeliveredCount == 0);

    [Fact]
    public void ANewUserWaitsForTheIdentityStepAndTheSecondRunCountsSessionTwo()
    {
        var prefs = new MemoryPreferenceStore();
        string? userId;
        using (var first = new AnalyticsRig(prefs: prefs))
        {
            var analytics = KivoAnalytics.Instance!;
            Assert.False(analytics.IsInitialized);
            // For a new user this call is what sends first_open and the first session_start.
            analytics.DelayedInit();
            Settle(first);
            userId = analytics.UserData!.UserId;
            // The event must report the timestamp held in the user record and not a clock reading
            // of its own.
            Assert.Equal(analytics.UserData.FirstTouchTimestamp.ToString(System.Globalization.CultureInfo.InvariantCulture), Value(Assert.Single(first.Posted("first_open")), "first_open_time"));
            Assert.Equal("1", Value(Assert.Single(first.Posted("session_start")), "session_number"));
            first.Sdk.Engine.Shutdown();
        }
        using var second = new AnalyticsRig(prefs: prefs);
        // DelayedInit is not called this time: the stored user is enough to start session two.
        _ = KivoAnalytics.Instance;
        Settle(second);

        Assert.Empty(second.Posted("first_open"));
        var session = Assert.Single(second.Posted("session_start"));
        Assert.Equal("2", Value(session, "session_number"));
        Assert.Equal(userId, session.GetProperty("user_id").GetString());
        Assert.Equal(KivoAnalytics.Instance!.GetSessionId().ToString(System.Globalization.CultureInfo.InvariantCulture), Value(session, "session_id"));
    }

    /// <summary>
    /// The rows go from text that is no JSON, through JSON of the wrong shape, to objects whose
    /// user id is missing, empty or a number.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{}")]
    [InlineData("{\"user_id\":\"\",\"amount_session\":4}")]
    [InlineData("{\"user_id\":5}")]
    public void AnUnreadableUserRecordIsKeptAsideAndANewUserStartsWithOneErrorLine(string stored)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(Constants.AnalyticsData, stored);
        using var rig = new AnalyticsRig(prefs: prefs);
        Log.Instance.Level = LogLevel.Error;

        var analytics = KivoAnalytics.Instance!;
        // Logged before the identity step, this event must still carry the new user's id, as the
        // last assertion checks for every post.
        KivoAnalytics.LogGenericEvent("early");
        analytics.DelayedInit();
        Settle(rig);

        var error = Assert.Single(rig.Lines, l => l.StartsWith("[ERROR]", StringComparison.Ordinal));
        Assert.Contains(Constants.AnalyticsData, error);
        // The damaged text is moved to a file named after its preference key, so the record can be
        // replaced without losing what it held.
        var kept = Assert.Single(Directory.GetFiles(Path.Combine(rig.Sdk.DataDir, "kept-aside"), Constants.AnalyticsData + "-*.json"));
        Assert.Equal(stored, File.ReadAllText(kept));

        var userId = analytics.UserData!.UserId!;
        Assert.Matches("^[0-9a-f-]{36}$", userId);
        Assert.Contains(userId, prefs.GetString(Constants.AnalyticsData), StringComparison.Ordinal);
        Assert.Single(rig.Posted("first_open"));
        // One of the rows stores a session count of 4; the count must not be taken over without
        // its user, so the new one starts at 1.
        Assert.Equal("1", Value(Assert.Single(rig.Posted("session_start")), "session_number"));
        Assert.All(rig.Posted(), e => Assert.Equal(userId, e.GetProperty("user_id").GetString()));
    }

    /// <summary>
    /// The stored count goes up by one at the start: 8 becomes 9 and asks nothing, while 9 becomes
    /// 10 and 19 becomes 20, and each of those asks once.
    /// </summary>
    [Theory]
    [InlineData(8, 0)]
    [InlineData(9, 1)]
    [InlineData(19, 1)]
    public void EveryTenthSessionRefreshesTheLocation(int storedSessions, int lookups)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(Constants.AnalyticsData, "{\"user_id\":\"u1\",\"first_touch_timestamp\":5,\"amount_session\":" + storedSessions + ",\"advertising_id\":null,\"geo\":{}}");
        // The location lookup is the GET; anything else is an event post and gets the usual
        // confirmation.
        using var rig = new AnalyticsRig(r => r.Method == "GET"
            ? new Reply(Kind.Answer, 200, "{\"continent\":\"Europe\",\"region\":\"Norte\",\"city\":\"Porto\",\"country\":\"PT\"}")
            : new Reply(Kind.Answer, 200, "{\"ok\":true}"), prefs: prefs);

        _ = KivoAnalytics.Instance;
        Settle(rig);
        // A request that has arrived does not mean its answer has been applied, so where a lookup
        // is due the wait goes on until the city is set.
        rig.StepUntil(() => rig.Server.Requests.Count(r => r.Method == "GET") == lookups && (lookups == 0 || KivoAnalytics.Instance!.UserData!.GeoLocation.City is not null));

        Assert.Equal(lookups == 1 ? "Porto" : null, KivoAnalytics.Instance!.UserData!.GeoLocation.City);
        // The new place must be in the stored record too, not just in memory.
        Assert.Equal(lookups == 1, prefs.GetString(Constants.AnalyticsData).Contains("Porto", StringComparison.Ordinal));
    }

    // A user record kept by an earlier version goes on as it was; only the events' device id becomes the install's.
    [Fact]
    public void AUserRecordFromBeforeKeepsItsUserAndItsEventsCarryTheInstallsDeviceId()
    {
        using var sdk = new SdkEngine();
        PrefsStorage.Instance.SetString(Constants.AnalyticsData, "{\"user_id\":\"u-before\",\"first_touch_timestamp\":5,\"amount_session\":3,\"geo\":{}}");

        _ = KivoAnalytics.Instance;
        // An event takes its user data when it is built, so the analytics instance is touched
        // first.
        var e = new GenericEvent("probe");

        Assert.Equal(("u-before", 5L), (e.UserId, e.FirstEventTimestamp));
        Assert.Equal(sdk.Engine.Application.deviceUniqueIdentifier, e.Device.DeviceId);
        Assert.Contains("u-before", PrefsStorage.Instance.GetString(Constants.AnalyticsData), StringComparison.Ordinal);
    }

    [Fact]
    public void AChangedVersionIsReportedOnceAndRemembered()
    {
        var prefs = new MemoryPreferenceStore();
        using (var old = new AnalyticsRig(prefs: prefs, version: "1.0.0"))
        {
            _ = KivoAnalytics.Instance;
            Settle(old);
            // The first run has no remembered version to compare with, so it notes 1.0.0 without
            // reporting an update.
            Assert.Empty(old.Posted("app_update"));
            old.Sdk.Engine.Shutdown();
        }
        using var updated = new AnalyticsRig(prefs: prefs, version: "1.1.0");
        _ = KivoAnalytics.Instance;
        Settle(updated);

        var update = Assert.Single(updated.Posted("app_update"));
        Assert.Equal(("1.0.0", "1.1.0"), (Value(update, "from"), Value(update, "to")));
        // The remembered version has to move on, or each later run would report the same update
        // again.
        Assert.Equal("1.1.0", prefs.GetString(Constants.AppVersion));
    }

    [Fact]
    public void GoingToTheBackgroundReportsEngagementAndComingBackLogsTheTimeAway()
    {
        var prefs = new MemoryPreferenceStore();
        // A stored user lets the session start at the first touch; before that start a pause
        // reports nothing.
        prefs.SetString(Constants.AnalyticsData, "{\"user_id\":\"u1\",\"first_touch_timestamp\":5,\"amount_session\":3,\"geo\":{}}");
        using var rig = new AnalyticsRig(prefs: prefs);
        _ = KivoAnalytics.Instance;

        rig.Sdk.Engine.SetPaused(true);
        // The engagement is sent while the game is still paused, so the stepping takes place
        // before the return to the foreground.
        rig.StepUntil(() => rig.Posted("engagement").Count == 1);
        rig.Sdk.Engine.SetPaused(false);

        var engagement = rig.Posted("engagement")[0];
        Assert.Equal("bg", Value(engagement, "origin"));
        // Milliseconds of this test's play: not negative, and nothing like a clock reading.
        Assert.InRange(double.Parse(Value(engagement, "engagement_time_msec"), System.Globalization.CultureInfo.InvariantCulture), 0, 3_600_000);
        Assert.Contains(rig.Lines, l => l.Contains("Time in background: ", StringComparison.Ordinal));
    }

    [Fact]
    public void QuittingWithoutAPauseStillReportsTheSessionsEngagementOnce()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(Constants.AnalyticsData, "{\"user_id\":\"u1\",\"first_touch_timestamp\":5,\"amount_session\":3,\"geo\":{}}");
        using var rig = new AnalyticsRig(prefs: prefs);
        _ = KivoAnalytics.Instance;
        // The start-up events are out of the way first, which leaves the engagement as the event
        // the quit has to deliver.
        Settle(rig);

        rig.Sdk.Engine.Shutdown();

        // The request already on its way and the last-chance post carry the same id: one event for the backend.
        var engagement = rig.Posted("engagement");
        // The number of posts depends on how far the first request got, so the distinct ids are
        // counted.
        Assert.Single(engagement.Select(e => e.GetProperty("event_id").GetString()).Distinct());
        Assert.Equal("bg", Value(engagement[0], "origin"));
        Assert.False(StoredEvents.Any(prefs));
    }

    // A level named rather than numbered (the tutorial) keeps its name and its time; a missing name is sent empty.
    [Theory]
    [InlineData("tutorial", 2.5f, "tutorial", "2.5")]
    [InlineData(null, 1.5f, "", "1.5")]
    public void ANamedLevelIsSentWithItsNameAndTime(string? level, float seconds, string name, string duration)
    {
        using var rig = new AnalyticsRig();

        // Neither the instance nor DelayedInit is needed beforehand; a level can be logged
        // straight away, even with a null name.
        KivoAnalytics.LogLevelEvent(1, level!, LevelStatus.Success, seconds);
        Settle(rig);

        var sent = Assert.Single(rig.Posted("level_event"));
        Assert.Equal((name, duration), (Value(sent, "level"), Value(sent, "duration")));
    }

    [Fact]
    public void ALevelLoggedWithoutATimeLastsZeroSeconds()
    {
        using var rig = new AnalyticsRig();

        KivoAnalytics.LogLevelEvent(1, "tutorial", LevelStatus.Success);
        Settle(rig);

        var level = Assert.Single(rig.Posted("level_event"));
        // A success is sent as status 1, and the omitted time as a plain "0" instead of being left
        // out.
        Assert.Equal(("tutorial", "0", "1"), (Value(level, "level"), Value(level, "duration"), Value(level, "status")));
    }

    [Fact]
    public void ThePlatformServiceGetsTypedMirrorsAndItsOwnEventsReachTheBackendOnce()
    {
        using var rig = new AnalyticsRig();
        var platform = new PlatformAnalytics(rig.Sdk.Engine);
        PlatformAnalyticsBridge.Connect(platform);
        // The bridge's link is static, so it is undone even when an assertion fails; otherwise
        // later tests would still be mirrored into this platform object.
        using var disconnect = new Disconnect();

        KivoAnalytics.LogLevelEvent(4, 2, LevelStatus.Success, 3.5f, new Dictionary<string, object> { ["move_count"] = 6, ["note"] = "x" });
        // The last argument, the placement, is empty, and the mirrored event must then leave the
        // parameter out instead of carrying an empty string.
        KivoAnalytics.LogImpression(AdUnitType.Rewarded, "net", "p1", 0.02, "");
        platform.LogEvent("corrupt_remote_data");
        platform.LogEvent("boot_step", new Dictionary<string, object?> { ["step"] = 3L, ["skipped"] = null });
        Settle(rig);

        var level = platform.Events.Single(e => e.Name == "level_event").Parameters;
        // The mirror keeps types where the backend gets strings: integers and the status arrive as
        // long, and the 3.5f duration as double. The order is checked as well, with the caller's
        // own parameters last.
        Assert.Equal([("progress", (object?)4L), ("level", 2L), ("status", 1L), ("duration", 3.5), ("move_count", 6L), ("note", "x")],
            level.Select(p => (p.Key, p.Value)));
        Assert.DoesNotContain("rewarded_place", platform.Events.Single(e => e.Name == "rewarded_impression").Parameters.Keys);
        Assert.Single(rig.Posted("level_event"));
        Assert.Single(rig.Posted("corrupt_remote_data"));
        var step = Assert.Single(rig.Posted("boot_step"));
        Assert.Equal("3", Value(step, "step"));
        // The null parameter is left out of the post altogether, so step is the one key that
        // remains.
        Assert.Equal(["step"], step.GetProperty("event_data").EnumerateArray().Select(p => p.GetProperty("key").GetString()));
        // Two events logged here and two from the platform make four; an event that echoed back
        // across the bridge would raise the count.
        Assert.Equal(4, rig.Posted().Count);
    }

    // What a later run needs of the player is written as it changes, not only when the identity step saves the record.
    [Fact]
    public void ALaterRunWritesItsSessionCountAndTheAdvertisingIdAtOnce()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(Constants.AnalyticsData, "{\"user_id\":\"u1\",\"first_touch_timestamp\":5,\"amount_session\":3,\"geo\":{}}");
        using var rig = new AnalyticsRig(prefs: prefs);

        var analytics = KivoAnalytics.Instance!;
        // No frame has been stepped, so the step from 3 to 4 is written during the first touch
        // itself.
        Assert.Contains("\"amount_session\":4", prefs.GetString(Constants.AnalyticsData), StringComparison.Ordinal);
        analytics.SetAdvertisingIdentifier("ad-7");
        Assert.Contains("\"advertising_id\":\"ad-7\"", prefs.GetString(Constants.AnalyticsData), StringComparison.Ordinal);
    }

    // A location answer with nothing in it keeps the place the record has.
    [Fact]
    public void AnEmptyLocationAnswerKeepsTheStoredPlaceWithoutAnError()
    {
        var prefs = new MemoryPreferenceStore();
        // A stored count of 9 makes this the tenth session, the one that triggers a location
        // lookup.
        prefs.SetString(Constants.AnalyticsData, "{\"user_id\":\"u1\",\"first_touch_timestamp\":5,\"amount_session\":9,\"geo\":{\"city\":\"Porto\"}}");
        using var rig = new AnalyticsRig(r => r.Method == "GET" ? new Reply(Kind.Answer, 200, "null") : new Reply(Kind.Answer, 200, "{\"ok\":true}"), prefs: prefs);

        _ = KivoAnalytics.Instance;
        rig.StepUntil(() => rig.Server.Requests.Any(r => r.Method == "GET") && EventQueue.Instance!.UndeliveredCount == 0);
        // The wait above ends when the request has arrived; ten more frames let the empty answer
        // be handled before the place is checked.
        rig.Step(10);

        Assert.Equal("Porto", KivoAnalytics.Instance!.UserData!.GeoLocation.City);
        Assert.DoesNotContain(rig.Lines, l => l.StartsWith("[ERROR]", StringComparison.Ordinal));
        Assert.Equal(0, rig.Sdk.Engine.Console.ExceptionCount);
    }

    [Fact]
    public void OnlyABannersImpressionCarriesTheTimeSinceTheLastEngagement()
    {
        using var rig = new AnalyticsRig();
        _ = KivoAnalytics.Instance;
        var started = System.Diagnostics.Stopwatch.StartNew();

        KivoAnalytics.LogImpression(AdUnitType.Banner, "net", "b1", 0.01);
        KivoAnalytics.LogImpression(AdUnitType.Interstitial, "net", "i1", 0.02);
        Settle(rig);

        long since = long.Parse(Value(Assert.Single(rig.Posted("banner_impression")), "engagement_time_msec"), System.Globalization.CultureInfo.InvariantCulture);
        // The minute of slack covers time already counted before the stopwatch began, yet a raw
        // clock reading in milliseconds would still be far outside.
        Assert.InRange(since, 0, started.ElapsedMilliseconds + 60_000);
        Assert.DoesNotContain(Assert.Single(rig.Posted("interstitial_impression")).GetProperty("event_data").EnumerateArray(),
            p => p.GetProperty("key").GetString() == "engagement_time_msec");
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void AnEventWithoutANameIsNotSentAndSaysSo(string? name)
    {
        using var rig = new AnalyticsRig();
        _ = KivoAnalytics.Instance;

        KivoAnalytics.LogGenericEvent(name!);
        KivoAnalytics.LogGenericEventWithParams(name!, new Dictionary<string, object> { ["a"] = 1 });
        // A valid event after the refused ones shows that logging goes on, and it gives Settle
        // something to wait for.
        KivoAnalytics.LogGenericEvent("after");
        Settle(rig);

        Assert.Equal(["after"], rig.Posted().Select(e => e.GetProperty("event_type").GetString()));
        // Both ways of logging must refuse the name for themselves, with one line each.
        Assert.Equal(2, rig.Lines.Count(l => l.Contains("An analytics event needs a name", StringComparison.Ordinal)));
    }

    // A first run that ends before the identity step (a crash, a quick quit) is still the same player next time.
    [Fact]
    public void ANewUserIsKeptEvenWhenTheFirstRunEndsBeforeTheIdentityStep()
    {
        var prefs = new MemoryPreferenceStore();
        string userId;
        using (var first = new AnalyticsRig(prefs: prefs))
        {
            // DelayedInit is left out on purpose: the id exists from the first touch and has to be
            // stored without the identity step.
            userId = KivoAnalytics.Instance!.UserData!.UserId!;
            first.Sdk.Engine.Shutdown();
        }
        using var second = new AnalyticsRig(prefs: prefs);

        Assert.Equal(userId, KivoAnalytics.Instance!.UserData!.UserId);
    }

    [Fact]
    public void APauseBeforeTheAnalyticsStartReportsNoEngagement()
    {
        using var rig = new AnalyticsRig();
        // With no stored user and no DelayedInit call, the analytics have not started when the
        // pause comes.
        Assert.False(KivoAnalytics.Instance!.IsInitialized);

        rig.Sdk.Engine.SetPaused(true);
        rig.Step(10);
        rig.Sdk.Engine.SetPaused(false);
        KivoAnalytics.LogGenericEvent("after");
        Settle(rig);

        // Neither an engagement nor a session start may appear beside the event logged by hand.
        Assert.Equal(["after"], rig.Posted().Select(e => e.GetProperty("event_type").GetString()));
    }

    private sealed class Disconnect : IDisposable
    {
        /// <summary>
        /// Connecting null removes the platform service from the static bridge.
        /// </summary>
        public void Dispose() => PlatformAnalyticsBridge.Connect(null);
    }
}
