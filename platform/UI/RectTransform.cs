using System.Numerics;

namespace DipDye.Platform;

/// <summary>
/// Places a canvas element inside its parent's rectangle: anchors (0..1 of the parent), a pivot (0..1 of
/// itself), the pivot's offset from the anchors and the size beyond the anchor box. Scale and z rotation
/// come from the object's Transform and act around the pivot. Units are the canvas' reference units, y up.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 anchoredPosition { get; set; }

    public Vector2 sizeDelta { get; set; } = new(100, 100);

    /// <summary>
    /// A uniform scale set by a layout controller (<see cref="ScaleToFit"/>), on top of the transform's own scale,
    /// so tweens of the local scale and the layout never fight.
    /// </summary>
    public float layoutScale { get; internal set; } = 1f;

    /// <summary>
    /// On, the element is placed from the start side of its parent: from the right in a canvas laid out for a language
    /// read from the right. Off, it and all inside it keep their screen sides: an overlay placed over a piece of the scene.
    /// </summary>
    public bool followReadingDirection { get; set; } = true;

    /// <summary>Lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = offsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = offsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
        }
    }

    /// <summary>Stretches over the whole parent with the given inset on every side.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-2 * inset);
        anchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors at one point of the parent (0..1) with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotPoint ?? new Vector2(0.5f, 0.5f);
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>
    /// Puts the element at a place of the screen (its lower-left corner at <paramref name="bottomLeft"/> of a parent
    /// that covers the canvas), the same in every language: a light or a ring round something the camera shows.
    /// </summary>
    public RectTransform PlaceOnScreen(Vector2 bottomLeft, Vector2 size)
    {
        followReadingDirection = false;
        return Place(Vector2.Zero, bottomLeft, size, Vector2.Zero);
    }

    /// <summary>The rectangle relative to the pivot, for a parent rectangle of the given size.</summary>
    public UIRect RectIn(UIRect parent)
    {
        var aMin = parent.min + anchorMin * parent.size;
        var aMax = parent.min + anchorMax * parent.size;
        var size = aMax - aMin + sizeDelta;
        return new UIRect(-size * pivot, size);
    }

    /// <summary>Where the pivot sits in the parent's space.</summary>
    public Vector2 PivotIn(UIRect parent)
    {
        var aMin = parent.min + anchorMin * parent.size;
        var aMax = parent.min + anchorMax * parent.size;
        return aMin + (aMax - aMin) * pivot + anchoredPosition;
    }

    /// <summary>This element's rectangle relative to its pivot, as laid out now.</summary>
    public UIRect rect => UILayout.Resolve(this).rect;

    /// <summary>Corners in canvas units: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2[] GetWorldCorners() => UILayout.Resolve(this).Corners();
}
