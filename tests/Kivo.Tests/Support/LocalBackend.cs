using Kivo.Backend;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace KivoSdk.Tests.Support;

/// <summary>The real publisher backend on 127.0.0.1 with ephemeral ports and a throwaway database.</summary>
public sealed class LocalBackend : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly IReadOnlyDictionary<BackendService, ListenOptions> _listeners;
    /// <summary>
    /// A new GUID gives each backend its own folder, so parallel tests do not share a database.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kivo-backend-" + Guid.NewGuid().ToString("N"));

    private LocalBackend(string key, Action<BackendOptions>? configure)
    {
        Key = key;
        (_app, _listeners) = BackendHost.Build([], o =>
        {
            o.Host = "127.0.0.1";
            o.ConsentPort = o.ConfigPort = o.CrossPromoPort = o.AnalyticsPort = 0;
            o.Database = Path.Combine(_dir, "kivo.db");
            o.CryptoKey = key;
            configure?.Invoke(o);
        });
    }

    public string Key { get; }

    public static async Task<LocalBackend> Start(string key, Action<BackendOptions>? configure = null)
    {
        var backend = new LocalBackend(key, configure);
        await backend._app.StartAsync(TestContext.Current.CancellationToken);
        return backend;
    }

    /// <summary>
    /// Meaningful only after Start, when real ports have taken the place of the zeros.
    /// </summary>
    public int Port(BackendService service) => BackendHost.PortOf(_listeners, service);

    public string Url(BackendService service, string path = "") => $"http://127.0.0.1:{Port(service)}/{path}";

    /// <summary>
    /// Settings that send every request type to this backend, in production form unless told otherwise. This backend
    /// runs in the test process beside the other tests, so a request waits for it as long as only a hang takes.
    /// </summary>
    public Settings Settings(bool debug = false, bool dev = false) => new()
    {
        RequestTimeout = TimeSpan.FromSeconds(SdkEngine.HangSeconds),
        QuitDeliveryBudget = TimeSpan.FromSeconds(SdkEngine.HangSeconds),
        CryptoKey = Key,
        DebugMode = debug,
        DevelopmentMode = dev,
        ConsentUrl = Url(BackendService.Consent),
        ConsentDevUrl = Url(BackendService.Consent),
        SdkConfigUrl = Url(BackendService.Config),
        SdkConfigDevUrl = Url(BackendService.Config),
        IdentityUrl = Url(BackendService.Config),
        IdentityDevUrl = Url(BackendService.Config),
        CrossPromoUrl = Url(BackendService.CrossPromo),
        CrossPromoDevUrl = Url(BackendService.CrossPromo),
        AnalyticsUrl = Url(BackendService.Analytics),
        AnalyticsDevUrl = Url(BackendService.Analytics),
        LocalServerHost = "127.0.0.1",
        LocalConsentPort = Port(BackendService.Consent),
        LocalConfigPort = Port(BackendService.Config),
        LocalCrossPromoPort = Port(BackendService.CrossPromo),
        LocalAnalyticsPort = Port(BackendService.Analytics),
    };

    /// <summary>Every analytics event the backend has stored, one per id, in arrival order.</summary>
    public async Task<System.Text.Json.JsonElement[]> StoredEvents()
    {
        using var http = new HttpClient();
        var text = await http.GetStringAsync(Url(BackendService.Analytics, "events"), TestContext.Current.CancellationToken).ConfigureAwait(false);
        // The JsonDocument is left undisposed, since the returned elements still read from its
        // memory.
        return [.. System.Text.Json.JsonDocument.Parse(text).RootElement.EnumerateArray()];
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        // Pooled connections can keep the database file open after the host is gone, which blocks
        // the delete on Windows, so the pools are emptied first. This clears the SQLite pools of
        // the whole process.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // An IOException, such as from a missing folder or a locked file, is ignored so that
        // cleanup does not fail the test.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
