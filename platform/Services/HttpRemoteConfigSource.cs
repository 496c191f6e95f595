namespace DipDye.Platform;

/// <summary>
/// Remote values fetched over HTTP as the same document a configuration file holds: one JSON object of key → value,
/// at most <see cref="FileRemoteConfigSource.MaxBytes"/>. Any failure (nothing listening, a status other than 200,
/// a body too large or not that document) throws, and the boot goes on with the stored configuration.
/// </summary>
public sealed class HttpRemoteConfigSource(Uri url, TimeSpan timeout) : IRemoteConfigSource
{
    private static readonly HttpClient s_client = new() { Timeout = Timeout.InfiniteTimeSpan };

    public Uri Url { get; } = url;

    public string Origin => "the backend at " + Url;

    public bool OverTheNetwork => true;

    public async Task<IReadOnlyDictionary<string, string>> FetchAsync(CancellationToken token)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(token);
        cts.CancelAfter(timeout);
        try
        {
            using var response = await s_client.GetAsync(Url, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if ((int)response.StatusCode != 200)
            {
                throw new InvalidDataException($"the backend at {Url} answered {(int)response.StatusCode} {response.ReasonPhrase}");
            }
            var text = await ReadCapped(response, cts.Token).ConfigureAwait(false);
            return FileRemoteConfigSource.Parse(text, $"the remote values from {Url}");
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            throw new InvalidDataException($"the backend at {Url} did not answer within {timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException ex)
        {
            throw new InvalidDataException($"cannot reach the backend at {Url}: {ex.Message}", ex);
        }
    }

    private static async Task<string> ReadCapped(HttpResponseMessage response, CancellationToken token)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[Math.Min(FileRemoteConfigSource.MaxBytes + 1, 64 * 1024)];
        using var body = new MemoryStream();
        int read;
        while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            body.Write(buffer, 0, read);
            if (body.Length > FileRemoteConfigSource.MaxBytes)
            {
                throw new InvalidDataException($"the remote values from the backend are larger than {FileRemoteConfigSource.MaxBytes / (1 << 20)} MiB; they are not read");
            }
        }
        return FileRemoteConfigSource.Decode(body.GetBuffer(), (int)body.Length, $"the remote values from {response.RequestMessage?.RequestUri}");
    }
}
