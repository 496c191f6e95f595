using System.Numerics;

namespace DipDye.Platform;

/// <summary>
/// Fits each active child, drawn at its own size (<c>sizeDelta</c>, its design size), inside this element's rect by one
/// uniform scale: never larger than <see cref="maxScale"/>, smaller when the room is smaller, centred on this rect
/// (the child's <c>anchoredPosition</c> stays its offset, so slides and tweens of the child still play). A card built
/// for a tall phone thus shrinks whole, text and all, in a short landscape window. The scale lives in
/// <see cref="RectTransform.layoutScale"/>; the child's own local scale is left to its tweens.
/// </summary>
public sealed class ScaleToFit : LayoutController
{
    public float maxScale { get; set; } = 1f;

    /// <summary>Room kept free round the children, in this element's units.</summary>
    public UIInsets padding { get; set; }

    protected internal override void ArrangeChildren(in UIRect rect, Canvas canvas)
    {
        var inner = padding.Inside(rect);
        var centre = inner.center - rect.min;
        foreach (var child in transform.ChildList)
        {
            var go = child.gameObject;
            if (!go.activeSelf || go.isDestroyed || go.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }
            // A child that sizes itself to its content (a window that grew a row) does so first.
            UILayout.PlaceSelf(rt, rect, canvas);
            var size = rt.sizeDelta;
            float k = maxScale;
            if (size.X > 0)
            {
                k = MathF.Min(k, inner.width / size.X);
            }
            if (size.Y > 0)
            {
                k = MathF.Min(k, inner.height / size.Y);
            }
            var anchor = rect.size.X > 0 && rect.size.Y > 0 ? centre / rect.size : new Vector2(0.5f);
            rt.anchorMin = anchor;
            rt.anchorMax = anchor;
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.layoutScale = MathF.Max(k, 0);
        }
    }
}
