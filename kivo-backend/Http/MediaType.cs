using Microsoft.Net.Http.Headers;

namespace Kivo.Backend;

/// <summary>The two body forms the SDK sends, told apart by the exact media type; only UTF-8 text is read.</summary>
public enum BodyForm
{
    Json,
    Envelope,
}

public static class MediaType
{
    public const string Json = "application/json";
    public const string Envelope = "text/plain";

    /// <summary>The form of a request body, or the reason it cannot be read (answered 415).</summary>
    public static bool TryForm(string? contentType, out BodyForm form, out string reason)
    {
        form = BodyForm.Json;
        reason = "expected " + Envelope + " (enveloped) or " + Json;
        if (!MediaTypeHeaderValue.TryParse(contentType, out var parsed))
        {
            return false;
        }
        if (parsed.MediaType.Equals(Json, StringComparison.OrdinalIgnoreCase))
        {
            form = BodyForm.Json;
        }
        else if (parsed.MediaType.Equals(Envelope, StringComparison.OrdinalIgnoreCase))
        {
            form = BodyForm.Envelope;
        }
        else
        {
            return false;
        }
        var charset = HeaderUtilities.RemoveQuotes(parsed.Charset);
        if (charset.HasValue && !charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase)
            && !charset.Equals("utf8", StringComparison.OrdinalIgnoreCase))
        {
            reason = "charset " + charset.Value + " is not served; send UTF-8";
            return false;
        }
        return true;
    }
}
