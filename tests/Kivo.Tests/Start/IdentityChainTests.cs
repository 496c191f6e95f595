using System.Net;
using System.Net.Sockets;
using KivoSdk.Tests.Support;
using static KivoSdk.Tests.Support.CannedHttpServer;

namespace KivoSdk.Tests.Start;

public sealed class IdentityChainTests
{
    private static Settings To(string url) => new()
    {
        DebugMode = true,
        ConsentDevUrl = url,
        SdkConfigDevUrl = url,
        IdentityDevUrl = url,
    };

    private static string ClosedUrl()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    [Fact]
    public void WithTheBackendDownTheChainFallsBackToDefaultsAndStillStartsAnalytics()
    {
        using var sdk = new SdkEngine(To(ClosedUrl()));
        sdk.Engine.Prefs.SetInt(Constants.ConfigLogLevel, 3);
        var kivo = sdk.Engine.Create("Kivo").AddComponent<Kivo>();
        Log.Instance.Level = LogLevel.Info;

        kivo.RequestAdvertisingIdentifier();
        sdk.StepUntil(() => KivoAnalytics.Live is { IsInitialized: true } && sdk.Lines.Any(l => l.Contains("GDPR Completed")) && !sdk.Engine.Prefs.HasKey(Constants.ConfigLogLevel));

        Assert.Contains(sdk.Lines, l => l.Contains("GDPR Completed. Needs Consent: False Ads Consent: True"));
        Assert.Equal((50, 10, 30), (EventQueue.Instance!.BatchSize, EventQueue.Instance.BatchWindow, KivoAnalytics.Instance!.EngagementTrackerSeconds));
        Assert.Equal(LogLevel.Info, Log.Instance.Level);
        Assert.Matches("^[0-9a-f-]{36}$", KivoAnalytics.Instance.UserData!.AdvertisingIdentifier);
    }

    [Fact]
    public void AForcedLevelIsAppliedAndStoredAndTheLocationReachesTheUserRecord()
    {
        using var server = new CannedHttpServer(r => (r.Method, r.Path) switch
        {
            ("POST", "/") => new Reply(Kind.Answer, 200, """{"force_log_level":true,"log_level":3,"batch_size":20,"batch_window":4,"engagement_tracker_seconds":12,"use_cross_promotion":false}"""),
            ("GET", "/") => new Reply(Kind.Answer, 200, """{"continent":"Europe","country":"NL","region":"Utrecht","city":"Utrecht"}"""),
            _ => new Reply(Kind.Answer, 200, """{"needs_consent":false,"has_consent":false,"ads_consent":true}"""),
        });
        using var sdk = new SdkEngine(To(server.Url()), LogLevel.Error);
        var kivo = sdk.Engine.Create("Kivo").AddComponent<Kivo>();

        kivo.OnGetAdvertisingIdentifier("idfa-9");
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
}
