using System.Globalization;
using System.Text.Json;
using Kivo.Backend;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace DipDye.EndToEnd;

/// <summary>
/// The real publisher backend inside the test process, on ephemeral loopback ports, with the variables that send a
/// <c>--dev-backend</c> game's requests to it.
/// </summary>
internal sealed class InProcessBackend : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly IReadOnlyDictionary<BackendService, ListenOptions> _listeners;

    private InProcessBackend(WebApplication app, IReadOnlyDictionary<BackendService, ListenOptions> listeners) =>
        (_app, _listeners) = (app, listeners);

    /// <summary>Starts a backend over the SQLite file <paramref name="database"/>.</summary>
    public static async Task<InProcessBackend> Start(string database, Action<BackendOptions>? configure = null)
    {
        var (app, listeners) = BackendHost.Build(["--Logging:LogLevel:Default=Warning"], o =>
        {
            o.Host = "127.0.0.1";
            o.ConsentPort = o.ConfigPort = o.CrossPromoPort = o.AnalyticsPort = 0;
            o.Database = database;
            configure?.Invoke(o);
        });
        await app.StartAsync(TestContext.Current.CancellationToken);
        return new InProcessBackend(app, listeners);
    }

    public Uri Url(BackendService service, string path = "") =>
        new($"http://127.0.0.1:{BackendHost.PortOf(_listeners, service)}/{path}");

    private const string HangSeconds = "120";

    /// <summary>The local-server variables of the SDK, naming this backend's ports.</summary>
    public Dictionary<string, string> GameEnvironment()
    {
        var env = new Dictionary<string, string>
        {
            ["KIVO_LOCAL_SERVER_HOST"] = "127.0.0.1",
            // This backend shares a busy machine with the suite: a request and the quit's last delivery wait for it
            // as long as only a hang would take. The game's own time-outs have tests of their own.
            ["KIVO_REQUEST_TIMEOUT"] = HangSeconds,
            ["KIVO_QUIT_DELIVERY_BUDGET"] = HangSeconds,
        };
        foreach (var (service, variable) in new[]
        {
            (BackendService.Consent, "KIVO_LOCAL_CONSENT_PORT"), (BackendService.Config, "KIVO_LOCAL_CONFIG_PORT"),
            (BackendService.CrossPromo, "KIVO_LOCAL_CROSS_PROMO_PORT"), (BackendService.Analytics, "KIVO_LOCAL_ANALYTICS_PORT"),
        })
        {
            env[variable] = BackendHost.PortOf(_listeners, service).ToString(CultureInfo.InvariantCulture);
        }
        return env;
    }

    /// <summary>The stored documents a read endpoint answers (<c>events</c>, <c>consents</c>).</summary>
    public async Task<JsonElement[]> Get(BackendService service, string path)
    {
        using var http = new HttpClient();
        var text = await http.GetStringAsync(Url(service, path), TestContext.Current.CancellationToken);
        return [.. JsonDocument.Parse(text).RootElement.EnumerateArray()];
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }
}
