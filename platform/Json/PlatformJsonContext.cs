using System.Text.Json;
using System.Text.Json.Serialization;

namespace DipDye.Platform;

/// <summary>
/// The engine's own JSON types. Each project declares its own context the same way: a partial class
/// deriving from <see cref="JsonSerializerContext"/>, these generation options, and one
/// [JsonSerializable] per root type; then <c>JsonText.TryDeserialize(json, MyContext.Default.MyType, ...)</c>.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    AllowTrailingCommas = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(Dictionary<string, string>))]
public sealed partial class PlatformJsonContext : JsonSerializerContext;
