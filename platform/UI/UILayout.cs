using System.Numerics;

namespace DipDye.Platform;

/// <summary>
/// Resolves rect transforms against their parents up to the canvas. Layout controllers on the way
/// (<see cref="LayoutController"/>: safe area, layout groups, scale-to-fit) set their rect transforms first.
/// </summary>
public static class UILayout
{
    /// <summary>The frame of a canvas' root: its full size, origin at the lower-left.</summary>
    public static UIFrame Root(Canvas canvas) => new(new UIRect(Vector2.Zero, canvas.size), Matrix3x2.Identity, canvas.mirrored);

    /// <summary>
    /// Lays out a child inside its parent's frame. In a mirrored frame the child's anchors, pivot and offsets count from
    /// the parent's right edge instead of its left (the start side is the right), and its turn goes the other way; so a
    /// screen described once is mirrored whole about its middle, row by row, down to the last badge.
    /// </summary>
    public static UIFrame Child(in UIFrame parent, RectTransform rt)
    {
        var pivotPos = rt.PivotIn(parent.rect);
        var rect = rt.RectIn(parent.rect);
        var t = rt.transform;
        var s = t.localScale;
        float k = rt.layoutScale;
        float angle = RotationZ(t.localRotation);
        bool mirrored = parent.mirrored && rt.followReadingDirection;
        if (mirrored)
        {
            pivotPos.X = parent.rect.min.X + parent.rect.max.X - pivotPos.X;
            rect = new UIRect(new Vector2(-rect.max.X, rect.min.Y), rect.size);
            angle = -angle;
        }
        var local = Matrix3x2.CreateScale(s.X * k, s.Y * k) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivotPos);
        return new UIFrame(rect, local * parent.toCanvas, mirrored);
    }

    /// <summary>Walks up to the canvas and back down; for one-off questions, not per-frame drawing.</summary>
    public static UIFrame Resolve(RectTransform rt)
    {
        var canvas = rt.GetComponent<Canvas>();
        if (canvas is not null)
        {
            return Root(canvas);
        }
        var parentRt = rt.transform.parent?.gameObject.GetComponent<RectTransform>();
        if (parentRt is null)
        {
            return new UIFrame(rt.RectIn(new UIRect(Vector2.Zero, Vector2.Zero)), Matrix3x2.CreateTranslation(rt.anchoredPosition));
        }
        var parentFrame = Resolve(parentRt);
        if (rt.GetComponentInParent<Canvas>() is { } owner)
        {
            ArrangeChildren(parentRt.gameObject, parentFrame.rect, owner);
            PlaceSelf(rt, parentFrame.rect, owner);
        }
        return Child(parentFrame, rt);
    }

    /// <summary>Lets the layout controllers on <paramref name="go"/> place its children inside <paramref name="rect"/>.</summary>
    public static void ArrangeChildren(GameObject go, in UIRect rect, Canvas canvas)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is LayoutController { enabled: true, isDestroyed: false } c)
            {
                c.ArrangeChildren(rect, canvas);
            }
        }
    }

    /// <summary>Lets the layout controllers on the element place it inside its parent's <paramref name="parentRect"/>.</summary>
    public static void PlaceSelf(RectTransform rt, in UIRect parentRect, Canvas canvas)
    {
        var list = rt.gameObject.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is LayoutController { enabled: true, isDestroyed: false } c)
            {
                c.PlaceSelf(rt, parentRect, canvas);
            }
        }
    }

    private static float RotationZ(Quaternion q) =>
        q == Quaternion.Identity ? 0f : MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.Y * q.Y + q.Z * q.Z));
}
