/*
 * Lets the serializer handle asset references of any type argument: the factory recognises the
 * closed generic type and builds the matching converter, which maps the reference to a bare string
 * or null. Reading only stores the path and loads no asset.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace DipDye.Platform;

/// <summary>Reads and writes <see cref="AssetRef{T}"/> as its path string, for any asset type.</summary>
public sealed class AssetRefJsonConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(AssetRef<>);

    /// <summary>
    /// Takes T from the reference type and closes the converter over it, so the converter must keep
    /// a parameterless constructor.
    /// </summary>
    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(AssetRefJsonConverter<>).MakeGenericType(typeToConvert.GetGenericArguments()[0]))!;
}

/// <summary>The converter of one <see cref="AssetRef{T}"/> type.</summary>
public sealed class AssetRefJsonConverter<T> : JsonConverter<AssetRef<T>> where T : class
{
    /// <summary>
    /// Sends JSON null to Read, which returns a reference with a null path.
    /// </summary>
    public override bool HandleNull => true;

    public override AssetRef<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType switch
        {
            JsonTokenType.Null => default,
            JsonTokenType.String => new AssetRef<T>(reader.GetString()),
            _ => throw new JsonException($"An asset reference must be a path string, not {reader.TokenType}."),
        };

    public override void Write(Utf8JsonWriter writer, AssetRef<T> value, JsonSerializerOptions options)
    {
        // Only a null path becomes JSON null; an empty path is written as "", so the two stay
        // distinct.
        if (value.path is null)
        {
            writer.WriteNullValue();
        }
        else
        {
            writer.WriteStringValue(value.path);
        }
    }
}
