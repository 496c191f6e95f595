namespace DipDye.Platform;

/// <summary>The rule for addresses the game may open: absolute http or https, a host, nothing hidden in it.</summary>
public static class WebUrl
{
    private const int MaxLength = 2048;

    /// <summary>True with the parsed address, or false with the reason in a few words.</summary>
    public static bool TryParse(string? text, out Uri? url, out string reason)
    {
        url = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            reason = "it is empty";
            return false;
        }
        if (text.Length > MaxLength)
        {
            reason = $"it is longer than {MaxLength} characters";
            return false;
        }
        if (text.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
        {
            reason = "it contains spaces or control characters";
            return false;
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed))
        {
            reason = "it is not an absolute address";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"only http and https addresses open, not {parsed.Scheme}";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            reason = "it has no host";
            return false;
        }
        if (!string.IsNullOrEmpty(parsed.UserInfo))
        {
            reason = "it carries a user name or password";
            return false;
        }
        url = parsed;
        reason = "";
        return true;
    }

    /// <summary>The address for a log line: scheme, host and path only, so query tokens stay out of logs.</summary>
    public static string ForLog(Uri url) => url.GetLeftPart(UriPartial.Path);

    /// <summary>Refused text for a log line: short, with control characters shown as escapes.</summary>
    public static string ForLog(string? text)
    {
        if (text is null)
        {
            return "(null)";
        }
        var shown = string.Concat(text.Take(80).Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
        return text.Length > 80 ? $"\"{shown}…\"" : $"\"{shown}\"";
    }
}
