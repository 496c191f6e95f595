using System.Runtime;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace DipDye.Platform;

/// <summary>
/// Loads authored assets by resource path ("Levels/Level0", "1024Textures/level_3") from the resources folder:
/// textures, sprites and render textures from PNG, text, and JSON assets whose types the owning project
/// registers with their source-generated type info. The same path gives the same instance. A missing or
/// unreadable asset gives null and one error line; nothing here throws into the game.
/// </summary>
public sealed class ResourceLoader
{
    private static readonly string[] PngExtensions = [".png"];
    private static readonly string[] TextExtensions = [".txt", ".json", ".bytes"];
    private static readonly string[] JsonExtensions = [".json"];

    private readonly Engine? _engine;
    private readonly Action<string> _logError;
    private readonly object _gate = new();
    private readonly Dictionary<(Type Type, string Path), CacheEntry> _cache = [];
    private readonly Dictionary<Type, JsonTypeInfo> _jsonTypes = [];

    internal ResourceLoader(Engine engine, string root)
        : this(root, message => engine.Console.LogError(message)) => _engine = engine;

    /// <summary>A loader over any folder, for tools and tests; errors go to <paramref name="logError"/> (or nowhere).</summary>
    public ResourceLoader(string root, Action<string>? logError = null)
    {
        Root = Path.GetFullPath(root);
        _logError = logError ?? (_ => { });
    }

    public string Root { get; }

    internal Engine? Engine => _engine;

    /// <summary>Lets <see cref="Load{T}"/> read "path.json" as <typeparamref name="T"/>.</summary>
    public ResourceLoader RegisterJson<T>(JsonTypeInfo<T> typeInfo) where T : class
    {
        lock (_gate)
        {
            _jsonTypes[typeof(T)] = typeInfo;
        }
        return this;
    }

    /// <summary>The asset at <paramref name="path"/> (no extension), or null after one error line.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (!TryNormalise(path, out var key))
        {
            _logError($"Resource path is not inside the resources folder: {path}");
            return null;
        }
        lock (_gate)
        {
            if (_cache.TryGetValue((typeof(T), key), out var entry) && entry.Get() is T cached)
            {
                return cached;
            }
            var asset = LoadUncached<T>(key);
            if (asset is not null)
            {
                _cache[(typeof(T), key)] = new CacheEntry(asset);
            }
            return asset;
        }
    }

    public T? Load<T>(AssetRef<T> reference) where T : class => reference.Resolve(this);

    /// <summary>True when a file for <typeparamref name="T"/> exists at the path; logs nothing.</summary>
    public bool Exists<T>(string path) where T : class =>
        TryNormalise(path, out var key) && FindFile(key, ExtensionsFor(typeof(T))) is not null;

    /// <summary>Every <typeparamref name="T"/> directly in <paramref name="folder"/>, sorted by file name.</summary>
    public IReadOnlyList<T> LoadAll<T>(string folder) where T : class
    {
        if (!TryNormalise(folder, out var key) || !Directory.Exists(Path.Combine(Root, key)))
        {
            _logError($"Resource folder not found: {folder}");
            return [];
        }
        var extensions = ExtensionsFor(typeof(T));
        var names = Directory.EnumerateFiles(Path.Combine(Root, key))
            .Where(f => extensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
            .Select(Path.GetFileNameWithoutExtension)
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal);
        var assets = new List<T>();
        foreach (var name in names)
        {
            var asset = Load<T>(key.Length == 0 ? name! : key + "/" + name);
            if (asset is not null)
            {
                assets.Add(asset);
            }
        }
        return assets;
    }

    /// <summary>
    /// Lets go of every cached asset nothing else holds; those still in use keep their identity. Loaded pictures
    /// still in use also drop their decoded texels (decoded again when next read), so a level's pictures do
    /// not outlive it in memory.
    /// </summary>
    public void UnloadUnusedAssets()
    {
        lock (_gate)
        {
            foreach (var entry in _cache.Values)
            {
                if (entry.Alive() is Texture2D texture)
                {
                    texture.ReleaseDecodedTexels();
                }
                entry.Release();
            }
        }
        TexelPool.NextLevel();
        // The level's pictures and paint are large objects the collector would otherwise keep as holes between
        // levels; collecting and compacting here, where a level is being built anyway, keeps the heap at one level's size.
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    private T? LoadUncached<T>(string key) where T : class
    {
        var type = typeof(T);
        if (type == typeof(Sprite))
        {
            var texture = Load<Texture2D>(key);
            return texture is null ? null : (T)(object)new Sprite(texture);
        }
        var extensions = ExtensionsFor(type);
        if (extensions.Length == 0)
        {
            _logError($"Resources cannot load {type.Name} ({key}): register its JSON type info first");
            return null;
        }
        var file = FindFile(key, extensions);
        if (file is null)
        {
            _logError($"Resource not found: {key} ({type.Name})");
            return null;
        }
        try
        {
            return (T?)Read(type, file);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _logError($"Corrupt resource file {file}: {ex.Message}");
            return null;
        }
    }

    private object? Read(Type type, string file)
    {
        string name = Path.GetFileNameWithoutExtension(file);
        if (type == typeof(Texture2D))
        {
            return ReadTexture(File.ReadAllBytes(file), name, file);
        }
        if (type == typeof(RenderTexture))
        {
            var picture = TextureIO.DecodePng(File.ReadAllBytes(file), name);
            var target = new RenderTexture(picture.width, picture.height) { name = name };
            picture.pixels.CopyTo(target.pixels);
            target.Apply();
            return target;
        }
        if (type == typeof(TextAsset))
        {
            return new TextAsset(name, File.ReadAllText(file));
        }
        JsonTypeInfo typeInfo;
        lock (_gate)
        {
            typeInfo = _jsonTypes[type];
        }
        return JsonSerializer.Deserialize(File.ReadAllBytes(file), typeInfo)
            ?? throw new InvalidDataException($"the JSON holds no {type.Name}");
    }

    // A picture in the shipped layout is decoded when first read; anything else is decoded (or refused) now.
    // The file is read again for each decoding rather than kept: every level's and city's pictures stay
    // loaded once met (for their identity), and their compressed bytes grew the heap with each new one.
    private Texture2D ReadTexture(byte[] png, string name, string file)
    {
        if (!PngRgba8Decoder.TryReadSize(png, out int width, out int height))
        {
            return TextureIO.DecodePng(png, name);
        }
        return new Texture2D(width, height, () => DecodeLater(width, height, file), () => CoverageLater(width, height, file)) { name = name };
    }

    // A stencil's picture where nothing draws it is read for its coverage only: no texel array of its size.
    private PictureCoverage CoverageLater(int width, int height, string file)
    {
        try
        {
            if (PngRgba8Decoder.TryDecodeCoverage(File.ReadAllBytes(file), out var coverage) && coverage.width == width && coverage.height == height)
            {
                return coverage;
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _logError($"Corrupt resource file {file}: {ex.Message}");
            return new PictureCoverage(width, height);
        }
        // What the fast path leaves is decoded whole, as its texels would be.
        var texels = DecodeLater(width, height, file);
        var whole = PictureCoverage.Of(texels, width, height);
        TexelPool.Return(texels);
        return whole;
    }

    private Color32[] DecodeLater(int width, int height, string file)
    {
        try
        {
            var decoded = TextureIO.DecodePng(File.ReadAllBytes(file));
            if (decoded.width == width && decoded.height == height)
            {
                return decoded.PixelArray;
            }
            _logError($"Corrupt resource file {file}: its size changed while decoding");
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _logError($"Corrupt resource file {file}: {ex.Message}");
        }
        return new Color32[width * height];
    }

    private string[] ExtensionsFor(Type type)
    {
        if (type == typeof(Texture2D) || type == typeof(Sprite) || type == typeof(RenderTexture))
        {
            return PngExtensions;
        }
        if (type == typeof(TextAsset))
        {
            return TextExtensions;
        }
        lock (_gate)
        {
            return _jsonTypes.ContainsKey(type) ? JsonExtensions : [];
        }
    }

    private string? FindFile(string key, string[] extensions)
    {
        foreach (var extension in extensions)
        {
            var file = Path.Combine(Root, key + extension);
            if (File.Exists(file))
            {
                return file;
            }
        }
        return null;
    }

    // Resource paths are relative and use '/'; anything that climbs out of the root is refused.
    private static bool TryNormalise(string? path, out string key)
    {
        key = "";
        if (path is null)
        {
            return false;
        }
        var trimmed = path.Trim().Replace('\\', '/').Trim('/');
        if (Path.IsPathRooted(trimmed) || trimmed.Split('/').Any(s => s is ".." or "."))
        {
            return false;
        }
        key = trimmed;
        return true;
    }

    private sealed class CacheEntry(object asset)
    {
        private readonly WeakReference<object> _weak = new(asset);
        private object? _strong = asset;

        public object? Get()
        {
            if (_strong is null && _weak.TryGetTarget(out var alive))
            {
                _strong = alive;
            }
            return _strong;
        }

        public void Release() => _strong = null;

        public object? Alive() => _strong ?? (_weak.TryGetTarget(out var alive) ? alive : null);
    }
}
