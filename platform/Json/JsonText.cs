using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace DipDye.Platform;

/// <summary>
/// JSON in and out through source-generated type info. Reading never throws: saved text may be old,
/// hand-edited or cut short, and the caller decides what a bad document means.
/// </summary>
public static class JsonText
{
    /// <summary>
    /// The settings every game context uses: public fields included, names exactly as written, lenient
    /// about comments and trailing commas, NaN and infinities written by name instead of throwing.
    /// Source-generated contexts declare the same through <see cref="JsonSourceGenerationOptionsAttribute"/>
    /// (see <see cref="PlatformJsonContext"/>); this is for code that builds its own options.
    /// </summary>
    public static JsonSerializerOptions CreateOptions(IJsonTypeInfoResolver resolver) => new()
    {
        TypeInfoResolver = resolver,
        IncludeFields = true,
        PropertyNamingPolicy = null,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static string Serialize<T>(T value, JsonTypeInfo<T> typeInfo) => JsonSerializer.Serialize(value, typeInfo);

    /// <summary>Parses <paramref name="json"/>; on failure returns false and a one-line reason naming the type and the position.</summary>
    public static bool TryDeserialize<T>(string? json, JsonTypeInfo<T> typeInfo, out T? value, out string? error)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = $"{typeof(T).Name}: the JSON text is empty.";
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize(json, typeInfo);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            error = $"{typeof(T).Name}: {ex.Message}";
            return false;
        }
        if (value is null)
        {
            error = $"{typeof(T).Name}: the JSON text is null.";
            return false;
        }
        error = null;
        return true;
    }
}
