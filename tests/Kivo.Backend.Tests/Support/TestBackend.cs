/*
 * Runs the backend inside the test process and gives tests short helpers for talking to it over
 * HTTP. Start builds the host through the private constructor and then starts it; the constructor
 * alone leaves nothing listening, so the request helpers are meant for use after Start has
 * returned. They share one HttpClient and look up the service's port for each request.
 * DisposeAsync stops the host first and removes its directory last.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;

namespace Kivo.Backend.Tests.Support;

/// <summary>The real backend in this process, on ephemeral ports with a throw-away SQLite file unless told otherwise.</summary>
public sealed class TestBackend : IAsyncDisposable
{
    public static readonly string Key = "0123456789abcdefghijklmnopqrstuv";

    private readonly WebApplication _app;
    private readonly IReadOnlyDictionary<BackendService, ListenOptions> _listeners;

    private TestBackend(Action<BackendOptions>? configure)
    {
        Directory = Path.Combine(Path.GetTempPath(), "kivo-backend-test-" + Guid.NewGuid().ToString("N"));
        (_app, _listeners) = BackendHost.Build(["--Logging:LogLevel:Default=Warning"], o =>
        {
            o.Host = "127.0.0.1";
            // Port 0 lets the system pick a free port per service, so tests running side by side
            // do not collide. The numbers actually bound are read through Port.
            o.ConsentPort = o.ConfigPort = o.CrossPromoPort = o.AnalyticsPort = 0;
            o.Database = Path.Combine(Directory, "kivo.db");
            o.CryptoKey = Key;
            // Runs last, so a test can override the values set above.
            configure?.Invoke(o);
        });
        Options = _app.Services.GetRequiredService<Microsoft.Extensions.Options.IOptions<BackendOptions>>().Value;
    }

    public string Directory { get; }

    public BackendOptions Options { get; }

    public HttpClient Http { get; } = new();

    public static async Task<TestBackend> Start(Action<BackendOptions>? configure = null)
    {
        var backend = new TestBackend(configure);
        await backend._app.StartAsync(TestContext.Current.CancellationToken);
        return backend;
    }

    public int Port(BackendService service) => BackendHost.PortOf(_listeners, service);

    public Uri Url(BackendService service, string path = "") => new($"http://127.0.0.1:{Port(service)}/{path}");

    public Task<HttpResponseMessage> Post(BackendService service, string path, string body, string? contentType = "application/json")
    {
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        // ByteArrayContent sets no Content-Type of its own, so null sends the body without one.
        // Adding the header unvalidated lets a test send a malformed value as well.
        if (contentType is not null)
        {
            content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }
        return Http.PostAsync(Url(service, path), content, TestContext.Current.CancellationToken);
    }

    public Task<HttpResponseMessage> Get(BackendService service, string path, string? bearer = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, Url(service, path));
        if (bearer is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        }
        return Http.SendAsync(request, TestContext.Current.CancellationToken);
    }

    /// <summary>
    /// Throws on a non-success status. The query is appended as it stands, so it has to begin with
    /// its own question mark.
    /// </summary>
    public async Task<JsonElement[]> Events(string query = "")
    {
        using var response = await Get(BackendService.Analytics, "events" + query);
        response.EnsureSuccessStatusCode();
        var text = await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);
        return [.. JsonDocument.Parse(text).RootElement.EnumerateArray()];
    }

    public static string Event(string id, string type = "level_event") =>
        $$"""{"event_id":"{{id}}","event_type":"{{type}}","event_timestamp":1767225600000,"user_id":"u1","event_data":[]}""";

    public static string Batch(params string[] events) => "{\"data\":[" + string.Join(",", events) + "]}";

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        // Pooled connections can hold the database file open after the host has gone, and on
        // Windows that makes the delete below fail. A directory that does not exist also raises an
        // IOException and is ignored.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
