/*
 * Holds what a surface is drawn with: a shader name, blend, cull and texture placement settings,
 * and four tables of shader properties keyed by name. The colour and main texture shortcuts read
 * and write those same tables, so setting one is the same as setting its named property. Reading a
 * name that was not set gives a default instead of failing; HasProperty tells the two cases apart.
 */
using System.Numerics;

namespace DipDye.Platform;

public enum BlendMode
{
    Opaque = 0,
    Cutout = 1,
    Transparent = 2,
    Additive = 3,
}

/// <summary>
/// A shader plus named properties ("_MainTex", "_Color", "_SecondTex", …). The host maps each
/// property name onto the shader uniform of the same name.
/// </summary>
public sealed class Material
{
    public const string MainTex = "_MainTex";
    public const string ColorProperty = "_Color";

    /// <summary>
    /// Ordinal keys are case-sensitive: "_color" and "_Color" are two entries. Each setter touches
    /// its own table alone, so one name can sit in several tables at once.
    /// </summary>
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public Material(string shader = "lit")
    {
        this.shader = shader;
        // GetColor would return white anyway; storing it makes HasProperty true for "_Color" and
        // lists it in Colors.
        _colors[ColorProperty] = Color.white;
    }

    /// <summary>Copies every property of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        // MeshRenderer.material makes its private copy through here, so a setting added to this
        // class but not copied is lost on that first access.
        shader = source.shader;
        name = source.name;
        blendMode = source.blendMode;
        renderQueue = source.renderQueue;
        cullBack = source.cullBack;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        foreach (var kv in source._colors)
        {
            _colors[kv.Key] = kv.Value;
        }
        foreach (var kv in source._floats)
        {
            _floats[kv.Key] = kv.Value;
        }
        foreach (var kv in source._vectors)
        {
            _vectors[kv.Key] = kv.Value;
        }
        foreach (var kv in source._textures)
        {
            // Copies the entry without creating a new texture.
            _textures[kv.Key] = kv.Value;
        }
    }

    public string name { get; set; } = "";

    /// <summary>The shader's file name without extension ("lit", "unlit", "egg", "ui").</summary>
    public string shader { get; set; }

    public BlendMode blendMode { get; set; } = BlendMode.Opaque;

    /// <summary>Draw order among transparent materials; larger draws later.</summary>
    public int renderQueue { get; set; } = 2000;

    public bool cullBack { get; set; } = true;

    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture2D? mainTexture
    {
        get => GetTexture(MainTex);
        set => SetTexture(MainTex, value);
    }

    public Vector2 mainTextureScale { get; set; } = Vector2.One;

    public Vector2 mainTextureOffset { get; set; } = Vector2.Zero;

    public bool HasProperty(string property) =>
        _colors.ContainsKey(property) || _floats.ContainsKey(property) || _vectors.ContainsKey(property) || _textures.ContainsKey(property);

    public Color GetColor(string property) => _colors.GetValueOrDefault(property, Color.white);

    public void SetColor(string property, Color value) => _colors[property] = value;

    /// <summary>
    /// An unset float reads as 0, whereas an unset colour reads as white.
    /// </summary>
    public float GetFloat(string property) => _floats.GetValueOrDefault(property);

    public void SetFloat(string property, float value) => _floats[property] = value;

    public Vector4 GetVector(string property) => _vectors.GetValueOrDefault(property);

    public void SetVector(string property, Vector4 value) => _vectors[property] = value;

    public Texture2D? GetTexture(string property) => _textures.GetValueOrDefault(property);

    /// <summary>
    /// Setting null keeps the key: HasProperty stays true and Textures lists a null value.
    /// </summary>
    public void SetTexture(string property, Texture2D? value) => _textures[property] = value;

    /// <summary>
    /// A live view, not a snapshot: later sets show through it, and adding a new name during
    /// enumeration makes the enumerator throw.
    /// </summary>
    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    public IReadOnlyDictionary<string, Texture2D?> Textures => _textures;

    public override string ToString() => $"{name} ({shader})";
}
