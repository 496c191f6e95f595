using System.Text.Json;
using DipDye.Platform;

namespace KivoSdk.Tests.Support;

/// <summary>
/// An SDK engine whose analytics go, as plain JSON, to a canned server (or to a given URL), with a
/// switchable network. The events the server received are read back as JSON.
/// </summary>
public sealed class AnalyticsRig : IDisposable
{
    private readonly SwitchableNetwork _network = new();

    public AnalyticsRig(Func<CannedHttpServer.Received, CannedHttpServer.Reply>? reply = null, IPreferenceStore? prefs = null,
        string? analyticsUrl = null, string version = "1.0.0", Settings? settings = null)
    {
        Server = new CannedHttpServer(reply ?? (_ => new CannedHttpServer.Reply(CannedHttpServer.Kind.Answer, 200, "{\"ok\":true}")));
        settings ??= new Settings
        {
            DevelopmentMode = true,
            PelluGameId = "dipdye-test",
            LocalServerHost = "127.0.0.1",
            LocalConfigPort = Server.Port,
        };
        settings.AnalyticsUrl = analyticsUrl ?? settings.AnalyticsUrl;
        if (settings.AnalyticsUrl.Length == 0)
        {
            settings.AnalyticsUrl = Server.Url();
        }
        Sdk = new SdkEngine(settings, version: version);
        if (prefs is not null)
        {
            Sdk.Engine.Prefs = prefs;
        }
    }

    public SdkEngine Sdk { get; }

    public CannedHttpServer Server { get; }

    public bool Online
    {
        get => _network.Online;
        set => _network.Online = value;
    }

    /// <summary>How often the SDK asked for the network state.</summary>
    public int NetworkAsked => _network.Asked;

    public IReadOnlyList<string> Lines => Sdk.Lines;

    /// <summary>Every event posted to the analytics path so far, in arrival order.</summary>
    public IReadOnlyList<JsonElement> Posted() => Server.Requests
        .Where(r => r.Method == "POST")
        .SelectMany(r => JsonDocument.Parse(r.Body).RootElement.GetProperty("data").EnumerateArray())
        .ToArray();

    public IReadOnlyList<JsonElement> Posted(string type) => Posted().Where(e => e.GetProperty("event_type").GetString() == type).ToArray();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Sdk.Engine.Step(1 / 60.0);
        }
    }

    public void StepUntil(Func<bool> done, double limitSeconds = SdkEngine.HangSeconds) => Sdk.StepUntil(done, limitSeconds);

    public void Dispose()
    {
        Sdk.Dispose();
        Server.Dispose();
        _network.Dispose();
    }
}
