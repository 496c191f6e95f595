using System.Text;

namespace KivoSdk;

/// <summary>
/// The desktop stand-in for the background upload service: a normal POST that nobody waits for.
/// Its outcome only reaches the log.
/// </summary>
public sealed class ForegroundUploadService : IBackgroundUploadService
{
    public void Start(string url, string data, string contentType)
    {
        var request = new System.Net.Http.HttpRequestMessage(System.Net.Http.HttpMethod.Post, url)
        {
            Content = new ByteArrayContent(Encoding.UTF8.GetBytes(data)),
        };
        request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        var settings = Settings.Instance;
        _ = Upload(request, settings.RequestTimeout, settings.Clock);
    }

    private static async Task Upload(System.Net.Http.HttpRequestMessage request, TimeSpan timeout, TimeProvider clock)
    {
        var outcome = await KivoHttp.SendAsync(request, timeout, clock).ConfigureAwait(false);
        if (outcome.Error is null && outcome.StatusCode == 200)
        {
            Log.Instance.Debug("Background upload delivered.", "StartKivoService");
        }
        else
        {
            Log.Instance.Debug($"Background upload failed ({outcome.StatusCode}): {outcome.Error}", "StartKivoService");
        }
    }
}
