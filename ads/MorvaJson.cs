using System.Text.Json.Serialization;

namespace Morva;

/// <summary>The advertising layer's JSON assets, field by field under their own names.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(UserConsentSettings))]
[JsonSerializable(typeof(UserConsentLocalization))]
[JsonSerializable(typeof(AdvertisingConfig))]
public sealed partial class MorvaJson : JsonSerializerContext;
