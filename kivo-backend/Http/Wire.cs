using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;

namespace Kivo.Backend;

/// <summary>
/// Reads a request body in the form it came (plain JSON, or the envelope as text/plain) and answers in the same form.
/// A body that cannot be read is the client's fault: 400, 408, 413 or 415 with the reason, never an exception.
/// </summary>
public sealed class Wire(Envelope envelope, IOptions<BackendOptions> options, ILogger<Wire> log)
{
    public static bool IsEnveloped(HttpRequest request) =>
        MediaType.TryForm(request.ContentType, out var form, out _) && form == BodyForm.Envelope;

    /// <summary>The body as a JSON object, or a failure result to return as is.</summary>
    public async Task<(JsonObject? Body, IResult? Failure)> ReadObject(HttpRequest request)
    {
        if (!MediaType.TryForm(request.ContentType, out var form, out var mediaReason))
        {
            return (null, Refuse(StatusCodes.Status415UnsupportedMediaType, mediaReason));
        }
        int limit = options.Value.MaxBodyBytes;
        var sizeLimit = request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeLimit is { IsReadOnly: false })
        {
            // One byte past our own limit, so that our check is the one that answers.
            sizeLimit.MaxRequestBodySize = limit + 1L;
        }
        RequestBody.Read body;
        using var time = CancellationTokenSource.CreateLinkedTokenSource(request.HttpContext.RequestAborted);
        time.CancelAfter(options.Value.BodyTimeout);
        try
        {
            body = await RequestBody.ReadAsync(request.Body, request.ContentLength, limit, time.Token);
        }
        catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, TooLarge(limit));
        }
        catch (OperationCanceledException) when (time.IsCancellationRequested && !request.HttpContext.RequestAborted.IsCancellationRequested)
        {
            // The rest of the body is not coming in time; the connection cannot be reused after it.
            request.HttpContext.Response.Headers.Connection = "close";
            return (null, Refuse(StatusCodes.Status408RequestTimeout, "the body did not arrive within " + options.Value.BodyTimeout.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s"));
        }
        catch (Exception ex) when (ex is IOException or BadHttpRequestException or OperationCanceledException)
        {
            return (null, Refuse(StatusCodes.Status400BadRequest, "unreadable body"));
        }
        if (body.TooLarge)
        {
            return (null, TooLarge(limit));
        }

        ReadOnlySpan<byte> json = body.Span;
        byte[]? opened = null;
        if (form == BodyForm.Envelope)
        {
            if (!envelope.HasKey)
            {
                log.LogWarning("Enveloped request refused: no envelope key is configured.");
                return (null, Refuse(StatusCodes.Status400BadRequest, "envelope not accepted"));
            }
            opened = envelope.Open(json);
            if (opened is null)
            {
                return (null, Refuse(StatusCodes.Status400BadRequest, "envelope does not verify"));
            }
            json = opened;
        }

        var parsed = JsonBody.Parse(json, out var reason);
        return parsed is null ? (null, Refuse(StatusCodes.Status400BadRequest, reason)) : (parsed, null);
    }

    /// <summary>The answer in the request's form: sealed text when it came enveloped, else JSON.</summary>
    public IResult Answer(HttpRequest request, object answer)
    {
        var json = answer is JsonNode node ? node.ToJsonString() : JsonSerializer.Serialize(answer);
        if (!IsEnveloped(request))
        {
            return Results.Text(json, MediaType.Json, Encoding.UTF8);
        }
        if (!envelope.HasKey)
        {
            return Refuse(StatusCodes.Status400BadRequest, "envelope not accepted");
        }
        return Results.Text(envelope.Seal(json), MediaType.Envelope, Encoding.UTF8);
    }

    /// <summary>A refusal with its reason, as a problem document.</summary>
    public static IResult Refuse(int status, string reason) => Problem.Result(status, reason);

    private static IResult TooLarge(int limit) =>
        Refuse(StatusCodes.Status413PayloadTooLarge, "body over " + limit.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes");
}
