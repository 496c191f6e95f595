using System.Text.Json;

namespace DipDye.Platform;

/// <summary>Remote values read from a JSON object of key → string (numbers and booleans are taken as their text).</summary>
public sealed class FileRemoteConfigSource(string path) : IRemoteConfigSource
{
    /// <summary>The most a configuration file may hold; a real one is a few kilobytes.</summary>
    public const int MaxBytes = 1 << 20;

    public string Path { get; } = path;

    public string Origin => "the file " + Path;

    // Read at once: the file is small, and an answer on the engine's own clock keeps headless runs repeatable.
    public Task<IReadOnlyDictionary<string, string>> FetchAsync(CancellationToken token)
    {
        string text;
        try
        {
            text = ReadCapped(Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"cannot read remote configuration file '{Path}': {ex.Message}", ex);
        }
        return Task.FromResult(Parse(text, $"remote configuration file '{Path}'"));
    }

    // Read up to the cap and no further: a device such as /dev/zero, or a huge file, never ends otherwise.
    private static string ReadCapped(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16);
        var buffer = new byte[MaxBytes + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0)
            {
                break;
            }
            total += read;
        }
        if (total > MaxBytes)
        {
            throw new InvalidDataException($"remote configuration file '{path}' is larger than {MaxBytes / (1 << 20)} MiB; it is not read");
        }
        return Decode(buffer, total, $"remote configuration file '{path}'");
    }

    /// <summary>The document's text; bytes that are not UTF-8 refuse it whole (<paramref name="origin"/> names it in the error).</summary>
    public static string Decode(byte[] bytes, int count, string origin)
    {
        try
        {
            // Strict: a stray byte would otherwise turn into U+FFFD in a key's name and the rest be taken as sound.
            return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes, 0, count).TrimStart('\uFEFF');
        }
        catch (System.Text.DecoderFallbackException ex)
        {
            throw new InvalidDataException($"{origin} is not valid UTF-8 (at byte {ex.Index}); none of its values are taken", ex);
        }
    }

    /// <summary>One JSON object of key → value; <paramref name="origin"/> names where it came from in the error.</summary>
    public static IReadOnlyDictionary<string, string> Parse(string text, string origin)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{origin} is not valid JSON: {ex.Message}", ex);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"{origin} must hold one JSON object of key → value.");
            }
            var result = new Dictionary<string, string>(StringComparer.Ordinal);
            try
            {
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    result[p.Name] = p.Value.ValueKind switch
                    {
                        JsonValueKind.String => p.Value.GetString() ?? "",
                        JsonValueKind.True => "true",
                        JsonValueKind.False => "false",
                        _ => p.Value.GetRawText(),
                    };
                }
            }
            catch (InvalidOperationException ex)
            {
                // An escaped lone surrogate ("\ud800") has no UTF-8 form either.
                throw new InvalidDataException($"{origin} is not valid UTF-8 ({ex.Message}); none of its values are taken", ex);
            }
            return result;
        }
    }
}
