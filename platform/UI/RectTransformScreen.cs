using System.Numerics;

namespace DipDye.Platform;

public static class RectTransformScreen
{
    /// <summary>The centre of the element in screen pixels (origin bottom left), where a tap would land on it.</summary>
    public static Vector2 ScreenCenter(this RectTransform rt)
    {
        var frame = UILayout.Resolve(rt);
        var canvas = rt.GetComponentInParent<Canvas>();
        return frame.ToCanvas(frame.rect.center) * (canvas?.scaleFactor ?? 1f);
    }

    /// <summary>Canvas units per unit of the element's parent: how much the layout above (a card fitted smaller) scales its moves.</summary>
    public static float ParentScale(this RectTransform rt) =>
        rt.transform.parent?.gameObject.GetComponent<RectTransform>() is { } parent ? MathF.Max(UILayout.Resolve(parent).verticalScale, 1e-4f) : 1f;
}
