using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using NetHttpMethod = System.Net.Http.HttpMethod;

namespace KivoSdk;

/// <summary>
/// The SDK's only way to the publisher's backend. Every request is a timed routine on this component, so
/// callbacks run on the frame loop and several requests may be in flight. Nothing here throws to the caller.
/// </summary>
public sealed class RequestRunner : AutoSingletonMono<RequestRunner>
{
    private bool _warnedUnconfigured;

    private const string EncryptedContentType = "text/plain";
    private const string JsonContentType = "application/json";

    /// <summary>
    /// The object type argument only fills the request slot: a GET skips serialization, so its
    /// default data is never read.
    /// </summary>
    public void Get<TResponse>(RequestType type, Action<TResponse?>? success, Action<RequestError>? error) =>
        MakeRequest<object, TResponse>(type, HttpMethod.Get, default, false, success, error);

    /// <summary>A GET whose URL carries <paramref name="query"/> (names and values escaped).</summary>
    public void Get<TResponse>(RequestType type, IReadOnlyDictionary<string, string> query, Action<TResponse?>? success, Action<RequestError>? error) =>
        MakeRequest<object, TResponse>(type, HttpMethod.Get, default, false, success, error, query);

    /// <summary>
    /// With inBackground set, success receives the default value as soon as the upload is handed
    /// over, and no answer is read.
    /// </summary>
    public void Post<TRequest, TResponse>(RequestType type, TRequest data, bool inBackground, Action<TResponse?>? success, Action<RequestError>? error) =>
        MakeRequest(type, HttpMethod.Post, data, inBackground, success, error);

    internal void MakeRequest<TRequest, TResponse>(RequestType type, HttpMethod method, TRequest? data, bool inBackground, Action<TResponse?>? success, Action<RequestError>? error,
        IReadOnlyDictionary<string, string>? query = null)
    {
        var settings = Settings.Instance;
        bool encrypted = settings.IsProduction;
        if (encrypted && (EnvelopeKey.Problem(settings) is not null || HttpPaths.GetUrl(type, settings).Length == 0))
        {
            // An offline build has no publisher backend at all: say so once instead of failing loudly per request.
            if (!_warnedUnconfigured)
            {
                _warnedUnconfigured = true;
                Log.Instance.Warn("No publisher backend is configured (" + (EnvelopeKey.Problem(settings) ?? "no host") + "); requests are not sent.");
            }
            Report(error, new RequestError(EnvelopeKey.Problem(settings) is not null ? SDKError.EncryptionError : SDKError.InvalidRequestURL));
            return;
        }
        Log.Instance.Debug(string.Format(CultureInfo.InvariantCulture, "Preparing for request {0}. Debug Mode: {1} Dev Mode: {2} Background: {3}",
            type, settings.DebugMode, settings.DevelopmentMode, inBackground));

        string body = "";
        if (method == HttpMethod.Post)
        {
            string json;
            try
            {
                json = JsonSerializer.Serialize(data!, KivoJson.Info<TRequest>());
            }
            catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or JsonException or ArgumentException)
            {
                Log.Instance.Exception(ex);
                Log.Instance.Error("JSON Serialization failed.");
                Report(error, new RequestError(SDKError.JSONSerializationError));
                return;
            }
            Log.Instance.Debug(string.Format(CultureInfo.InvariantCulture, "Serialized data. Length: {0}", json.Length));
            Log.Instance.Debug(json);
            if (json.Length == 0)
            {
                Log.Instance.Error("Empty JSON Data. Something is wrong!");
                Report(error, new RequestError(SDKError.JSONNoDataError));
                return;
            }
            body = json;
            if (encrypted)
            {
                body = new Crpyto(settings.CryptoKey).Encrypt(json);
                if (body.Length == 0)
                {
                    Log.Instance.Error("Empty encrypted data. Something is wrong!");
                    Report(error, new RequestError(SDKError.EncryptionError));
                    return;
                }
                Log.Instance.Debug(body);
            }
        }

        var url = HttpPaths.GetUrl(type, settings);
        if (url.Length == 0)
        {
            Log.Instance.Error("Empty URL. Something is seriously wrong!");
            Report(error, new RequestError(SDKError.InvalidRequestURL));
            return;
        }
        if (query is { Count: > 0 })
        {
            url += (url.Contains('?', StringComparison.Ordinal) ? "&" : "?")
                + string.Join("&", query.Select(p => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value)));
        }

        if (inBackground)
        {
            DeviceUtils.StartKivoService(url, body, encrypted ? EncryptedContentType : JsonContentType);
            Invoke(success, default);
            return;
        }

        var worker = StartRoutine(InternalHttpWorker(url, method, encrypted, body, settings, success, error));
        if (worker.IsRunning)
        {
            InFlight++;
            worker.Finished += () => InFlight--;
        }
    }

    /// <summary>Requests sent and not yet answered (or timed out); a run that quits on its own waits for them.</summary>
    public int InFlight { get; private set; }

    private IEnumerator InternalHttpWorker<TResponse>(string url, HttpMethod method, bool encrypted, string body, Settings settings,
        Action<TResponse?>? success, Action<RequestError>? error)
    {
        var key = settings.CryptoKey;
        var id = Guid.NewGuid().ToString("D");
        Log.Instance.Debug("Making " + method + " request to " + url + ". Id: " + id);

        var request = new HttpRequestMessage(method == HttpMethod.Post ? NetHttpMethod.Post : NetHttpMethod.Get, url)
        {
            // GET carries an empty body so that it can carry the content type too.
            Content = new ByteArrayContent(method == HttpMethod.Post ? Encoding.UTF8.GetBytes(body) : []),
        };
        request.Content.Headers.TryAddWithoutValidation("Content-Type", encrypted ? EncryptedContentType : JsonContentType);

        double sentAt = Time.timeAsDouble;
        var sending = KivoHttp.SendAsync(request, settings.RequestTimeout, settings.Clock);
        yield return sending;
        var outcome = sending.Result;

        Log.Instance.Debug(string.Format(CultureInfo.InvariantCulture, "Request returned ({0}) in {1}s with response code {2}",
            id, (Time.timeAsDouble - sentAt).ToString(CultureInfo.InvariantCulture), outcome.StatusCode));
        var text = outcome.Body is null ? "" : Encoding.UTF8.GetString(outcome.Body);
        if (text.Length == 0)
        {
            Log.Instance.Debug("Request " + id + " did not receive any data!");
        }
        else
        {
            Log.Instance.Debug(string.Format(CultureInfo.InvariantCulture, "Received data size: {0}", outcome.Body!.Length));
        }

        if (outcome.Error is null && outcome.StatusCode == 200 && outcome.Body is not null)
        {
            try
            {
                if (encrypted)
                {
                    var plain = new Crpyto(key).Decrypt(text);
                    Log.Instance.Debug("Decrypted request contents: " + plain);
                    if (plain.Length == 0)
                    {
                        Report(error, new RequestError(SDKError.DecryptionError, new HttpError(outcome.StatusCode, "")));
                        yield break;
                    }
                    var answer = JsonSerializer.Deserialize(plain, KivoJson.Info<TResponse>());
                    Log.Instance.Debug("Invoking request success callback for " + id + ".");
                    success?.Invoke(answer);
                }
                else
                {
                    var answer = JsonSerializer.Deserialize(text, KivoJson.Info<TResponse>());
                    Log.Instance.Debug("Invoking request success callback for " + id + ".");
                    Log.Instance.Debug(text);
                    success?.Invoke(answer);
                }
            }
            catch (JsonException ex)
            {
                // A server's answer that is not what was asked for is one line, not a stack trace.
                Log.Instance.Warn("The answer to request " + id + " from " + url + " is not the JSON expected: " + ex.Message);
                Report(error, new RequestError(SDKError.Exception, new HttpError(outcome.StatusCode, "")));
            }
            catch (Exception ex)
            {
                // A throwing success callback: the game's own fault, with its trace.
                Log.Instance.Exception(ex);
                Report(error, new RequestError(SDKError.Exception, new HttpError(outcome.StatusCode, "")));
            }
            yield break;
        }

        var message = outcome.Error ?? "";
        if (text.Length > 0)
        {
            message = text;
        }
        Log.Instance.Warn("Invoking request error callback for " + id + ". Message: " + message);
        Report(error, new RequestError(SDKError.RequestError, new HttpError(outcome.StatusCode, message)));
    }

    /// <summary>Fetches an impression or click tracking link; the outcome only reaches the debug log.</summary>
    public void TrackUrl(string url)
    {
        if (!IsWebUrl(url))
        {
            Log.Instance.Debug("Tracking failed: " + url);
            Log.Instance.Debug("Not an http or https URL");
            return;
        }
        StartRoutine(TrackWorker(url));
    }

    private IEnumerator TrackWorker(string url)
    {
        var settings = Settings.Instance;
        var sending = KivoHttp.SendAsync(new HttpRequestMessage(NetHttpMethod.Get, url), settings.RequestTimeout, settings.Clock);
        yield return sending;
        var outcome = sending.Result;
        if (outcome.Error is null && outcome.StatusCode == 200)
        {
            Log.Instance.Debug("Tracked url: " + url, nameof(TrackUrl));
        }
        else
        {
            Log.Instance.Debug("Tracking failed: " + url, nameof(TrackUrl));
            Log.Instance.Debug(outcome.Error ?? string.Create(CultureInfo.InvariantCulture, $"Status {outcome.StatusCode}"), nameof(TrackUrl));
        }
    }

    /// <summary>Fetches a file into memory: <paramref name="onComplete"/> with the bytes, or <paramref name="onError"/> without details.</summary>
    public void Download(string url, Action<byte[]>? onComplete, Action? onError)
    {
        Log.Instance.Debug("Downloading file from url " + url);
        if (!IsWebUrl(url))
        {
            Invoke(onError);
            return;
        }
        StartRoutine(DownloadWorker(url, onComplete, onError));
    }

    private IEnumerator DownloadWorker(string url, Action<byte[]>? onComplete, Action? onError)
    {
        var sending = KivoHttp.SendAsync(new HttpRequestMessage(NetHttpMethod.Get, url), timeout: null, TimeProvider.System);
        yield return sending;
        var outcome = sending.Result;
        if (outcome.Error is not null || outcome.Body is null)
        {
            Invoke(onError);
        }
        else
        {
            var bytes = outcome.Body;
            Invoke(() => onComplete?.Invoke(bytes));
        }
    }

    /// <summary>
    /// Null, relative paths and other schemes such as file or ftp give false, so no request is
    /// built for them.
    /// </summary>
    private static bool IsWebUrl(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    // A throwing error callback must not take the frame loop down with it.
    private static void Report(Action<RequestError>? error, RequestError value, [System.Runtime.CompilerServices.CallerMemberName] string tag = "")
    {
        // A missing callback is allowed, and the failure is then dropped here. The tag defaults to
        // the calling method's name, so a logged exception shows which step was reporting.
        if (error is null)
        {
            return;
        }
        try
        {
            error(value);
        }
        catch (Exception ex)
        {
            Log.Instance.Exception(ex, tag);
        }
    }

    /// <summary>
    /// Used for the background success value. An exception is logged and goes no further, so it
    /// does not reach the code that made the request.
    /// </summary>
    private static void Invoke<T>(Action<T?>? callback, T? value)
    {
        if (callback is null)
        {
            return;
        }
        try
        {
            callback(value);
        }
        catch (Exception ex)
        {
            Log.Instance.Exception(ex);
        }
    }

    private static void Invoke(Action? callback)
    {
        if (callback is null)
        {
            return;
        }
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Instance.Exception(ex);
        }
    }
}
