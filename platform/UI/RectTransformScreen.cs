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
}
