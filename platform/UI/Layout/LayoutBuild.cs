using System.Numerics;

namespace DipDye.Platform;

/// <summary>
/// Fluent helpers that describe a screen by its structure: a safe area, columns and rows, grids, slots that ask for a
/// size, and cards that scale to fit. Each returns the new element so calls chain and nest.
/// </summary>
public static class LayoutBuild
{
    /// <summary>A child of the canvas over its safe area (clear of the banner); screens put their content in it.</summary>
    public static RectTransform AddSafeArea(this Transform canvas, string name = "Safe Area")
    {
        var rt = New(canvas, name);
        rt.gameObject.AddComponent<SafeArea>();
        return rt;
    }

    /// <summary>A child stretched over its parent, <paramref name="inset"/> in from every edge.</summary>
    public static RectTransform AddFill(this Transform parent, string name, float inset = 0) => New(parent, name).Stretch(inset);

    /// <summary>Children stacked top to bottom.</summary>
    public static RectTransform AddColumn(this Transform parent, string name, float spacing = 0, UIInsets padding = default,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool stretch = false) =>
        Group<VerticalLayoutGroup>(parent, name, spacing, padding, alignment, stretch);

    /// <summary>Children side by side, left to right.</summary>
    public static RectTransform AddRow(this Transform parent, string name, float spacing = 0, UIInsets padding = default,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool stretch = false) =>
        Group<HorizontalLayoutGroup>(parent, name, spacing, padding, alignment, stretch);

    /// <summary>A column in a tall rect, a row in a wide one.</summary>
    public static RectTransform AddStack(this Transform parent, string name, float spacing = 0, UIInsets padding = default,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool stretch = false, float rowAspect = 1f)
    {
        var rt = Group<OrientationLayoutGroup>(parent, name, spacing, padding, alignment, stretch);
        rt.GetComponent<OrientationLayoutGroup>()!.rowAspect = rowAspect;
        return rt;
    }

    /// <summary>Equal cells of <paramref name="cell"/>'s shape, as many columns as make them largest.</summary>
    public static RectTransform AddGrid(this Transform parent, string name, Vector2 cell, Vector2 spacing, int minColumns = 1, int maxColumns = 6,
        float maxCellScale = 1f)
    {
        var rt = New(parent, name).Stretch();
        rt.gameObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.cellSize = cell;
            g.spacing = spacing;
            g.minColumns = minColumns;
            g.maxColumns = maxColumns;
            g.maxCellScale = maxCellScale;
        });
        return rt;
    }

    /// <summary>
    /// A slot that asks its group for <paramref name="designSize"/> and holds one element of that size, scaled down
    /// whole when the slot is smaller (never up past <paramref name="maxScale"/>). Returns the element to build in.
    /// </summary>
    public static RectTransform AddFit(this Transform parent, string name, Vector2 designSize, float maxScale = 1f, Vector2? flexible = null)
    {
        var slot = New(parent, name + " Slot").Stretch();
        slot.Prefer(designSize, flexible);
        slot.gameObject.AddComponent<ScaleToFit>(f => f.maxScale = maxScale);
        var content = New(slot.transform, name);
        content.sizeDelta = designSize;
        return content;
    }

    /// <summary>Empty room that takes a share of what is left (a spring between parts of a column or row).</summary>
    public static RectTransform AddSpace(this Transform parent, float flexible = 1f, float size = 0)
    {
        var rt = New(parent, "Space");
        rt.Prefer(new Vector2(size), new Vector2(flexible));
        return rt;
    }

    /// <summary>Tells the element's group the size it would like, its share of spare room and the least it accepts.</summary>
    public static RectTransform Prefer(this RectTransform rt, Vector2 size, Vector2? flexible = null, Vector2? min = null)
    {
        var element = rt.GetComponent<LayoutElement>() ?? rt.gameObject.AddComponent<LayoutElement>();
        element.preferredSize = size;
        element.flexibleSize = flexible ?? Vector2.Zero;
        element.minSize = min ?? Vector2.Zero;
        return rt;
    }

    /// <summary>Keeps the element out of its group's layout: it stays where its own anchors put it.</summary>
    public static RectTransform IgnoreLayout(this RectTransform rt)
    {
        var element = rt.GetComponent<LayoutElement>() ?? rt.gameObject.AddComponent<LayoutElement>();
        element.ignoreLayout = true;
        return rt;
    }

    private static RectTransform Group<T>(Transform parent, string name, float spacing, UIInsets padding, TextAnchor alignment, bool stretch)
        where T : LinearLayoutGroup, new()
    {
        var rt = New(parent, name).Stretch();
        rt.gameObject.AddComponent<T>(g =>
        {
            g.spacing = spacing;
            g.padding = padding;
            g.childAlignment = alignment;
            g.stretchChildren = stretch;
        });
        return rt;
    }

    private static RectTransform New(Transform parent, string name) => parent.gameObject.engine.Create(name, parent).AddComponent<RectTransform>();
}
