/*
 * Drives the start-up chain that settles the advertising identifier, asks a server for consent,
 * configuration and location, and gets analytics running. Each test points the settings at a
 * closed port, a canned server or a local backend, sets the chain off and steps frames until the
 * effects it waits for are visible. Order matters: the engine is bound with its settings first,
 * then the component is added, then the chain is triggered. The assertions read preferences, the
 * log, the user record and what the server received.
 */
using System.Text.Json.Nodes;
using DipDye.Testing;
using Kivo.Backend;
using KivoSdk.Tests.Support;
using KivoSdk.UI.GDPR;
using static KivoSdk.Tests.Support.CannedHttpServer;

namespace KivoSdk.Tests.Start;

public sealed class IdentityChainTests
{
    /// <summary>
    /// One URL serves consent, configuration and identity, so a canned server has to tell the calls
    /// apart by method and path. RunIdentityChain is left unset; tests that want the chain to
    /// follow from Kivo.Init turn it on themselves.
    /// </summary>
    private static Settings To(string url) => new()
    {
        DebugMode = true,
        ConsentDevUrl = url,
        SdkConfigDevUrl = url,
        IdentityDevUrl = url,
    };

    [Fact]
    public void WithTheBackendDownTheChainFallsBackToDefaultsAndStillStartsAnalytics()
    {
        using var closed = new ClosedPort();
        using var sdk = new SdkEngine(To(closed.Url));
        sdk.Engine.Prefs.SetInt(Constants.ConfigLogLevel, 3);
        var kivo = sdk.Engine.Create("Kivo").AddComponent<Kivo>();
        // Adding the component applied the stored level 3, which is Debug. Info is set afterwards
        // so that the level check below can tell an untouched level from a reapplied one.
        Log.Instance.Level = LogLevel.Info;

        kivo.RequestAdvertisingIdentifier();
        // The wait includes the removal of the stored level: with no configuration answer, the
        // chain is expected to clear that key.
        sdk.StepUntil(() => KivoAnalytics.Live is { IsInitialized: true } && sdk.Lines.Any(l => l.Contains("GDPR Completed")) && !sdk.Engine.Prefs.HasKey(Constants.ConfigLogLevel));

        Assert.Contains(sdk.Lines, l => l.Contains("GDPR Completed. Needs Consent: False Ads Consent: True"));
        Assert.Equal((50, 10, 30), (EventQueue.Instance!.BatchSize, EventQueue.Instance.BatchWindow, KivoAnalytics.Instance!.EngagementTrackerSeconds));
        Assert.Equal(LogLevel.Info, Log.Instance.Level);
        Assert.Matches("^[0-9a-f-]{36}$", KivoAnalytics.Instance.UserData!.AdvertisingIdentifier);
    }

    [Fact]
    public void AForcedLevelIsAppliedAndStoredAndTheLocationReachesTheUserRecord()
    {
        // Only a POST to the bare path gets the configuration and only a GET with a locale gets
        // the place; anything else falls through to the consent answer. The numbers 20, 4 and 12
        // differ from the fallbacks 50, 10 and 30, so a pass means the answer was used.
        using var server = new CannedHttpServer(r => (r.Method, r.Path) switch
        {
            ("POST", "/") => new Reply(Kind.Answer, 200, """{"force_log_level":true,"log_level":3,"batch_size":20,"batch_window":4,"engagement_tracker_seconds":12,"use_cross_promotion":false}"""),
            ("GET", var path) when path.StartsWith("/?locale=", StringComparison.Ordinal) => new Reply(Kind.Answer, 200, """{"continent":"Europe","country":"NL","region":"Utrecht","city":"Utrecht"}"""),
            _ => new Reply(Kind.Answer, 200, """{"needs_consent":false,"has_consent":false,"ads_consent":true}"""),
        });
        using var sdk = new SdkEngine(To(server.Url()), LogLevel.Error);
        var kivo = sdk.Engine.Create("Kivo").AddComponent<Kivo>();

        kivo.OnGetAdvertisingIdentifier("idfa-9");
        // Analytics, the stored level and the consent result are waited for together, so the
        // assertions do not depend on which of them appears first.
        sdk.StepUntil(() => KivoAnalytics.Live is { IsInitialized: true } && sdk.Engine.Prefs.HasKey(Constants.ConfigLogLevel) && GDPR.SessionConsentResult is not null);

        Assert.Equal(LogLevel.Debug, Log.Instance.Level);
        Assert.Equal(3, sdk.Engine.Prefs.GetInt(Constants.ConfigLogLevel));
        Assert.Equal((20, 4, 12), (EventQueue.Instance!.BatchSize, EventQueue.Instance.BatchWindow, KivoAnalytics.Instance!.EngagementTrackerSeconds));
        Assert.Equal("Utrecht", KivoAnalytics.Instance.UserData!.GeoLocation.City);
        Assert.Equal("idfa-9", KivoAnalytics.Instance.UserData.AdvertisingIdentifier);
        var config = Assert.Single(server.Requests, r => r.Method == "POST" && r.Path == "/");
        Assert.Contains("\"version\":\"v3\"", config.Body);
        Assert.Contains("\"idfa\":\"idfa-9\"", config.Body);
    }

    /// <summary>
    /// An event's data is a list of key and value pairs, not an object. Single throws when the key
    /// is missing or repeated, so a doubled entry fails the test too.
    /// </summary>
    private static string Value(System.Text.Json.JsonElement e, string key) =>
        e.GetProperty("event_data").EnumerateArray().Single(p => p.GetProperty("key").GetString() == key).GetProperty("value").GetString()!;

    [Fact]
    public async Task AfterConsentTheChainRunsOnceAStartAndANewUsersFirstSessionCarriesItsPlace()
    {
        using var facts = new StubFacts();
        await using var backend = await LocalBackend.Start(SdkEngine.NewKey());
        var settings = backend.Settings(dev: true);
        settings.RunIdentityChain = true;
        SettingsOverrides.UseDevBackend(settings);
        using var sdk = new SdkEngine(settings, LogLevel.Error);
        GDPRCanvasTemplate.Register(sdk.Engine, "Dip & Dye");
        var ui = sdk.Engine.Instantiate(GDPRCanvasTemplate.TemplateName)!.GetComponent<GDPRUI>()!;
        sdk.Engine.Create("Kivo").AddComponent<Kivo>();

        Kivo.Init();
        // The second call must add nothing: the Assert.Single checks below would fail on two
        // first_open or session_start events if the chain ran again.
        Kivo.Init();
        sdk.StepUntil(() => ui.InitialScreen!.gameObject.activeSelf && KivoAnalytics.Live is { IsInitialized: true });
        GDPR.GiveConsent(true);
        // Both the pending consent and the event queue have to drain before the backend is read,
        // or its lists could still be incomplete.
        sdk.StepUntil(() => !sdk.Engine.Prefs.HasKey(Constants.AdsConsentPendingKey) && EventQueue.Instance!.UndeliveredCount == 0);

        var idfa = KivoAnalytics.Live!.UserData!.AdvertisingIdentifier;
        Assert.Equal(sdk.Engine.Prefs.GetString(DipDye.Platform.ApplicationFacts.AdvertisingIdKey), idfa);
        Assert.Equal(("Europe", "NL", "Amsterdam"), (KivoAnalytics.Live.UserData.GeoLocation.Continent, KivoAnalytics.Live.UserData.GeoLocation.Country, KivoAnalytics.Live.UserData.GeoLocation.City));
        var stored = await backend.StoredEvents();
        var firstOpen = Assert.Single(stored, e => e.GetProperty("event_type").GetString() == "first_open");
        var session = Assert.Single(stored, e => e.GetProperty("event_type").GetString() == "session_start");
        Assert.Equal("1", Value(session, "session_number"));
        Assert.All(new[] { firstOpen, session }, e => Assert.Equal("NL", e.GetProperty("location").GetProperty("country").GetString()));
        Assert.Single(stored, e => e.GetProperty("event_type").GetString() == "gdpr_consent_screen_show");
        using var http = new HttpClient();
        var consents = (JsonArray)JsonNode.Parse(await http.GetStringAsync(backend.Url(BackendService.Consent, "consents"), TestContext.Current.CancellationToken))!;
        var consent = Assert.Single(consents)!;
        Assert.Equal((true, idfa), (consent["ac"]!.GetValue<bool>(), consent["idfa"]!.GetValue<string>()));
    }

    [Fact]
    public void WithTheSettingOffConsentStartsNothingMoreThanTheAdverts()
    {
        using var server = new CannedHttpServer(_ => new Reply(Kind.Answer, 200, "{}"));
        var settings = To(server.Url());
        using var sdk = new SdkEngine(settings, LogLevel.Error);
        sdk.Engine.Create("Kivo").AddComponent<Kivo>();

        Kivo.Init();
        // Two seconds of frames, 120 × 1/60, give a chain started by mistake time to send
        // something before its absence is checked.
        for (int i = 0; i < 120; i++)
        {
            sdk.Engine.Step(1 / 60.0);
        }

        Assert.Empty(server.Requests);
        Assert.Null(KivoAnalytics.Live);
    }

    /// <summary>
    /// With tracking on the id must differ from ZeroAdvertisingId, with it off it must equal it.
    /// Both have the 36-character form, and the same id must reach the server.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheAdvertisingIdIsTheInstallsOwnOrAllZerosWhenTrackingIsOffAndTheLookupNamesTheCountry(bool tracking, bool zeros)
    {
        using var facts = new StubFacts();
        using var server = new CannedHttpServer(r => r.Method == "GET"
            ? new Reply(Kind.Answer, 200, """{"continent":"Europe","country":"NL","region":"North Holland","city":"Amsterdam"}""")
            : new Reply(Kind.Answer, 200, "{}"));
        var settings = To(server.Url());
        settings.RunIdentityChain = true;
        using var sdk = new SdkEngine(settings, LogLevel.Error);
        sdk.Engine.Application.adTrackingEnabled = tracking;
        sdk.Engine.Create("Kivo").AddComponent<Kivo>();

        Kivo.Init();
        sdk.StepUntil(() => KivoAnalytics.Live is { IsInitialized: true } && GDPR.SessionConsentResult is not null);

        var idfa = KivoAnalytics.Live!.UserData!.AdvertisingIdentifier;
        Assert.Equal(zeros, idfa == Kivo.ZeroAdvertisingId);
        Assert.Matches("^[0-9a-f-]{36}$", idfa);
        Assert.Equal("/?locale=NL", Assert.Single(server.Requests, r => r.Method == "GET").Path);
        Assert.Contains($"\"idfa\":\"{idfa}\"", Assert.Single(server.Requests, r => r.Path == "/c").Body);
    }
}
