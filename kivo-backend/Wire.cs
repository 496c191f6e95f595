using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kivo.Backend;

/// <summary>
/// Reads a request body in the form it came (plain JSON, or the envelope as text/plain) and answers in the same form.
/// A body that cannot be read is the client's fault: 400, never an exception.
/// </summary>
public sealed class Wire(Envelope envelope, ILogger<Wire> log)
{
    public const string EnvelopeType = "text/plain";
    public const string JsonType = "application/json";
    private const int MaxBody = 1 << 20;

    public static bool IsEnveloped(HttpRequest request) =>
        request.ContentType is { } t && t.StartsWith(EnvelopeType, StringComparison.OrdinalIgnoreCase);

    /// <summary>The body as a JSON object, or a failure result to return as is.</summary>
    public async Task<(JsonObject? Body, IResult? Failure)> ReadObject(HttpRequest request)
    {
        bool enveloped = IsEnveloped(request);
        if (!enveloped && !(request.ContentType ?? "").StartsWith(JsonType, StringComparison.OrdinalIgnoreCase))
        {
            return (null, Results.Text("expected text/plain (enveloped) or application/json", statusCode: StatusCodes.Status415UnsupportedMediaType));
        }
        string text;
        try
        {
            using var reader = new StreamReader(request.Body, new UTF8Encoding(false, true));
            var buffer = new char[MaxBody + 1];
            int read = await reader.ReadBlockAsync(buffer.AsMemory(), request.HttpContext.RequestAborted);
            if (read > MaxBody)
            {
                return (null, Results.Text("body too large", statusCode: StatusCodes.Status413PayloadTooLarge));
            }
            text = new string(buffer, 0, read);
        }
        catch (Exception ex) when (ex is DecoderFallbackException or IOException or BadHttpRequestException)
        {
            return (null, Results.BadRequest("unreadable body"));
        }

        if (enveloped)
        {
            if (!envelope.HasKey)
            {
                log.LogWarning("Enveloped request refused: no envelope key is configured.");
                return (null, Results.BadRequest("envelope not accepted"));
            }
            var opened = envelope.Open(text);
            if (opened is null)
            {
                return (null, Results.BadRequest("envelope does not verify"));
            }
            text = opened;
        }

        try
        {
            return JsonNode.Parse(text) is JsonObject obj
                ? (obj, null)
                : (null, Results.BadRequest("expected a JSON object"));
        }
        catch (JsonException)
        {
            return (null, Results.BadRequest("not JSON"));
        }
    }

    /// <summary>The answer in the request's form: sealed text when it came enveloped, else JSON.</summary>
    public IResult Answer(HttpRequest request, object answer)
    {
        var json = answer is JsonNode node ? node.ToJsonString() : JsonSerializer.Serialize(answer);
        if (!IsEnveloped(request))
        {
            return Results.Text(json, JsonType, Encoding.UTF8);
        }
        if (!envelope.HasKey)
        {
            return Results.BadRequest("envelope not accepted");
        }
        return Results.Text(envelope.Seal(json), EnvelopeType, Encoding.UTF8);
    }
}
