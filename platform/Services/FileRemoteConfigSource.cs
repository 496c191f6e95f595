using System.Text.Json;

namespace DipDye.Platform;

/// <summary>Remote values read from a JSON object of key → string (numbers and booleans are taken as their text).</summary>
public sealed class FileRemoteConfigSource(string path) : IRemoteConfigSource
{
    public string Path { get; } = path;

    // Read at once: the file is small, and an answer on the engine's own clock keeps headless runs repeatable.
    public Task<IReadOnlyDictionary<string, string>> FetchAsync(CancellationToken token)
    {
        string text;
        try
        {
            text = File.ReadAllText(Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"cannot read remote configuration file '{Path}': {ex.Message}", ex);
        }
        return Task.FromResult(Parse(text, Path));
    }

    public static IReadOnlyDictionary<string, string> Parse(string text, string origin)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"remote configuration file '{origin}' is not valid JSON: {ex.Message}", ex);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"remote configuration file '{origin}' must hold one JSON object of key → value.");
            }
            var result = new Dictionary<string, string>(StringComparer.Ordinal);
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
            return result;
        }
    }
}
