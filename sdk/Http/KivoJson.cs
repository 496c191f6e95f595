using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace KivoSdk;

/// <summary>The serializer settings every SDK body and answer uses: property names as the records declare them, nulls written.</summary>
internal static class KivoJson
{
    /// <summary>
    /// Metadata comes from the generated <see cref="KivoJsonContext"/>, so no type is described by reflection at run
    /// time; a test adds its own bodies' context to <see cref="JsonSerializerOptions.TypeInfoResolverChain"/> before first use.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.General)
    {
        IncludeFields = true,
        TypeInfoResolverChain = { KivoJsonContext.Default },
    };

    /// <summary>The metadata of <typeparamref name="T"/> under <see cref="Options"/>; throws NotSupportedException for a type no context describes.</summary>
    public static JsonTypeInfo<T> Info<T>() => (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));
}
