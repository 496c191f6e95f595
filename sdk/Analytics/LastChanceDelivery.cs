using System.Text;
using System.Text.Json;
using NetHttpMethod = System.Net.Http.HttpMethod;

namespace KivoSdk;

/// <summary>
/// The events still unconfirmed when the game quits, posted once more while the process waits a little.
/// No frame runs any more, so the request runner's routines would never see their answers; this waits for
/// them directly, within a short budget. What does not make it stays in the store for the next start.
/// </summary>
internal static class LastChanceDelivery
{
    public static readonly TimeSpan Budget = TimeSpan.FromSeconds(2);

    /// <summary>The ids the backend confirmed.</summary>
    public static IReadOnlyList<string> Deliver(IReadOnlyList<EventBase> events, Settings settings, TimeSpan budget)
    {
        var url = HttpPaths.GetUrl(RequestType.Analytics, settings);
        bool encrypted = settings.IsProduction;
        if (events.Count == 0 || url.Length == 0 || (encrypted && EnvelopeKey.Problem(settings) is not null) || !InternetConnectionUtils.CanReach(url))
        {
            return [];
        }
        var crypto = new Crpyto(settings.CryptoKey);
        var sends = new List<(string Id, Task<bool> Delivered)>();
        foreach (var item in events)
        {
            string json;
            try
            {
                json = JsonSerializer.Serialize(new PushBatchRequest { Data = [item] }, KivoJsonContext.Default.PushBatchRequest);
            }
            catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or JsonException)
            {
                continue;
            }
            var body = encrypted ? crypto.Encrypt(json) : json;
            if (body.Length > 0)
            {
                sends.Add((item.EventId, Post(url, body, encrypted, crypto, budget)));
            }
        }
        try
        {
            Task.WaitAll([.. sends.Select(s => s.Delivered)], budget);
        }
        catch (AggregateException)
        {
            // Each send reports its own failure as false; nothing to add.
        }
        return [.. sends.Where(s => s.Delivered.IsCompletedSuccessfully && s.Delivered.Result).Select(s => s.Id)];
    }

    private static async Task<bool> Post(string url, string body, bool encrypted, Crpyto crypto, TimeSpan budget)
    {
        var request = new HttpRequestMessage(NetHttpMethod.Post, url) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)) };
        request.Content.Headers.TryAddWithoutValidation("Content-Type", encrypted ? "text/plain" : "application/json");
        var outcome = await KivoHttp.SendAsync(request, budget, TimeProvider.System).ConfigureAwait(false);
        if (outcome.Error is not null || outcome.StatusCode != 200 || outcome.Body is null)
        {
            return false;
        }
        var text = Encoding.UTF8.GetString(outcome.Body);
        if (encrypted)
        {
            text = crypto.Decrypt(text);
        }
        try
        {
            return JsonSerializer.Deserialize(text, KivoJsonContext.Default.PushBatchResponse) is not null;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
