using System.Text.Json.Serialization;

namespace DipDye.Platform;

/// <summary>
/// One asset naming another by resource path, e.g. a level's goal texture. In JSON it is the bare path
/// string (or null). It resolves through the loader when asked, so loading a level does not pull in every
/// picture it names, and the loader's cache keeps one instance per path.
/// </summary>
[JsonConverter(typeof(AssetRefJsonConverterFactory))]
public readonly record struct AssetRef<T>(string? path) where T : class
{
    public bool isEmpty => string.IsNullOrEmpty(path);

    /// <summary>The asset, or null (with the loader's error line) when the path names nothing.</summary>
    public T? Resolve(ResourceLoader resources) => isEmpty ? null : resources.Load<T>(path!);

    public static implicit operator AssetRef<T>(string? path) => new(path);

    public override string ToString() => path ?? "";
}
