using System.Net;

namespace KivoSdk;

/// <summary>The one HTTP client of the SDK: a shared handler with pooled, recycled connections.</summary>
internal static class KivoHttp
{
    /// <summary>How long a request may take unless the settings say otherwise.</summary>
    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(5);

    public static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.All,
        ConnectTimeout = DefaultRequestTimeout,
    })
    {
        // Each request sets its own limit (or none, for downloads).
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>What came back: status 0 and an error text when there was no answer.</summary>
    public readonly record struct Outcome(long StatusCode, byte[]? Body, string? Error);

    /// <summary>Sends and reads the whole answer. Never throws: every failure becomes an error text.</summary>
    /// <param name="clock">What the time-out is measured by.</param>
    public static async Task<Outcome> SendAsync(HttpRequestMessage request, TimeSpan? timeout, TimeProvider clock)
    {
        using var cts = timeout is TimeSpan t ? new CancellationTokenSource(t, clock) : new CancellationTokenSource();
        long status = 0;
        try
        {
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            status = (long)response.StatusCode;
            var body = await response.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
            string? error = status >= 400 ? $"HTTP/1.1 {status} {response.ReasonPhrase}" : null;
            return new Outcome(status, body, error);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            return new Outcome(0, null, "Request timeout");
        }
        catch (HttpRequestException ex)
        {
            return new Outcome(status, null, ex.HttpRequestError switch
            {
                HttpRequestError.ConnectionError => "Cannot connect to destination host",
                HttpRequestError.ResponseEnded => "Connection closed before the answer was complete",
                HttpRequestError.InvalidResponse => "Received an invalid answer",
                _ => ex.Message,
            });
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or OperationCanceledException)
        {
            return new Outcome(status, null, ex.Message);
        }
        finally
        {
            request.Dispose();
        }
    }
}
