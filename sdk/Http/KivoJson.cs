using System.Text.Json;

namespace KivoSdk;

/// <summary>The serializer settings every SDK body and answer uses: property names as the records declare them, nulls written.</summary>
internal static class KivoJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.General)
    {
        IncludeFields = true,
    };
}
