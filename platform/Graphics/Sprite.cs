using System.Numerics;

namespace DipDye.Platform;

/// <summary>A picture for the canvas: a rectangle of a texture with a pivot and optional nine-slice border.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, RectInt? rect = null, Vector2? pivot = null, Vector4 border = default)
    {
        this.texture = texture;
        this.rect = rect ?? new RectInt(0, 0, texture.width, texture.height);
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        this.border = border;
        name = texture.name;
    }

    public string name { get; set; }

    public Texture2D texture { get; }

    /// <summary>The sprite's area of the texture in texels, origin at the bottom left.</summary>
    public RectInt rect { get; }

    /// <summary>Pivot in 0..1 of the rect.</summary>
    public Vector2 pivot { get; }

    /// <summary>Nine-slice border in texels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    public static Sprite Create(Texture2D texture) => new(texture);

    public override string ToString() => name;
}

/// <summary>An integer rectangle, origin at the bottom left.</summary>
public readonly record struct RectInt(int x, int y, int width, int height);
