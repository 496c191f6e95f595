using System.Text.Json.Serialization;

namespace DipDye.Game;

/// <summary>Source-generated JSON for the authored level, stencil and city assets; fields map by name.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(LevelAsset))]
[JsonSerializable(typeof(StencilAsset))]
[JsonSerializable(typeof(CityAsset))]
[JsonSerializable(typeof(AllLevels))]
[JsonSerializable(typeof(AllCities))]
public sealed partial class LevelJsonContext : JsonSerializerContext;
