using System.Numerics;

namespace DipDye.Platform;

/// <summary>Something a canvas draws. Its colour is the one tweens fade; pressed or disabled tints multiply it.</summary>
public abstract class Graphic : Component, IColorTarget
{
    public Color color { get; set; } = Color.white;

    /// <summary>Whether taps stop at this graphic (and reach the button or toggle it belongs to).</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>A multiplier set by the selectable that owns this graphic (pressed/disabled states).</summary>
    public Color tint { get; internal set; } = Color.white;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Adds this graphic's triangles or text to the list; <paramref name="finalColor"/> already holds tint and group alpha.</summary>
    protected internal abstract void Populate(UIDrawList list, in UIFrame frame, Color finalColor);

    protected static UIVertex V(in UIFrame f, Vector2 local, Vector2 uv, Color32 c) => new(f.ToCanvas(local), uv, c);
}
