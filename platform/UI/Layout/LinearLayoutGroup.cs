using System.Numerics;

namespace DipDye.Platform;

/// <summary>
/// Lines its active children up along one axis inside its padding, first child at the top or the left. Children keep
/// their preferred sizes while they fit; spare room goes to flexible children, or the row is aligned by
/// <see cref="childAlignment"/>; when they do not fit they shrink in proportion, never below their minimum.
/// In a language read from the right the canvas mirrors the whole row (see <see cref="UILayout.Child"/>): its first
/// child at the right end, its start alignment there.
/// </summary>
public abstract class LinearLayoutGroup : LayoutController
{
    private readonly Dictionary<RectTransform, Vector2> _firstSizes = [];
    private readonly List<(RectTransform rt, LayoutElement? element)> _children = [];
    private float[] _sizes = new float[8];

    public UIInsets padding { get; set; }

    public float spacing { get; set; }

    public TextAnchor childAlignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Children fill the group across the axis; off, they keep their preferred cross size, shrunk to fit.</summary>
    public bool stretchChildren { get; set; }

    /// <summary>
    /// The group takes the length its children ask for along its axis (a window that grows by a row); it can then
    /// not be stretched along that axis itself. Works for groups whose axis does not depend on their shape.
    /// </summary>
    public bool sizeToContent { get; set; }

    /// <summary>Whether the children run left to right for a group of this rect.</summary>
    protected abstract bool IsHorizontal(in UIRect rect);

    protected internal override void PlaceSelf(RectTransform self, in UIRect parentRect, Canvas canvas)
    {
        if (!sizeToContent)
        {
            return;
        }
        CollectChildren();
        bool horizontal = IsHorizontal(self.RectIn(parentRect));
        int main = horizontal ? 0 : 1;
        float length = (horizontal ? padding.horizontal : padding.vertical) + spacing * Math.Max(0, _children.Count - 1);
        foreach (var (rt, element) in _children)
        {
            length += Preferred(rt, element, main);
        }
        var size = self.sizeDelta;
        self.sizeDelta = horizontal ? size with { X = length } : size with { Y = length };
    }

    protected internal override void ArrangeChildren(in UIRect rect, Canvas canvas)
    {
        CollectChildren();
        int n = _children.Count;
        if (n == 0)
        {
            return;
        }
        bool horizontal = IsHorizontal(rect);
        int main = horizontal ? 0 : 1, cross = 1 - main;
        var inner = padding.Inside(rect);
        float available = Axis(inner.size, main) - spacing * (n - 1);
        if (_sizes.Length < n)
        {
            _sizes = new float[n * 2];
        }

        float preferred = 0, flexible = 0, shrinkable = 0;
        for (int i = 0; i < n; i++)
        {
            var (rt, element) = _children[i];
            _sizes[i] = Preferred(rt, element, main);
            preferred += _sizes[i];
            flexible += element is null ? 0 : Axis(element.flexibleSize, main);
            shrinkable += _sizes[i] - Min(element, main);
        }
        float spare = available - preferred;
        for (int i = 0; i < n; i++)
        {
            var element = _children[i].element;
            if (spare > 0 && flexible > 0)
            {
                _sizes[i] += spare * (element is null ? 0 : Axis(element.flexibleSize, main)) / flexible;
            }
            else if (spare < 0 && shrinkable > 0)
            {
                float room = _sizes[i] - Min(element, main);
                _sizes[i] -= MathF.Min(room, -spare * room / shrinkable);
            }
        }

        float used = spacing * (n - 1);
        for (int i = 0; i < n; i++)
        {
            used += _sizes[i];
        }
        var (alignX, alignY) = Alignment(childAlignment);
        // Along the axis the leftover room is shared out by the alignment; the first child sits at the top or the start.
        float along = horizontal
            ? inner.min.X + (inner.width - used) * alignX
            : inner.max.Y - (inner.height - used) * (1 - alignY);
        float crossSize = Axis(inner.size, cross);
        for (int i = 0; i < n; i++)
        {
            var (rt, element) = _children[i];
            float c = stretchChildren ? crossSize : MathF.Min(Preferred(rt, element, cross), crossSize);
            c = MathF.Max(c, MathF.Min(Min(element, cross), crossSize));
            float crossAt = Axis(inner.min, cross) + (crossSize - c) * (horizontal ? alignY : alignX);
            Vector2 min, size;
            if (horizontal)
            {
                min = new Vector2(along, crossAt);
                size = new Vector2(_sizes[i], c);
                along += _sizes[i] + spacing;
            }
            else
            {
                along -= _sizes[i];
                min = new Vector2(crossAt, along);
                size = new Vector2(c, _sizes[i]);
                along -= spacing;
            }
            PlaceChild(rt, rect, min, size);
        }
    }

    /// <summary>Puts a child's rect at <paramref name="min"/> (in the group's rect space) with <paramref name="size"/>.</summary>
    internal static void PlaceChild(RectTransform rt, in UIRect parent, Vector2 min, Vector2 size)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = size;
        rt.anchoredPosition = min - parent.min + size * rt.pivot;
    }

    /// <summary>0 left/bottom .. 1 right/top for each axis of an alignment.</summary>
    internal static (float x, float y) Alignment(TextAnchor a)
    {
        int h = (int)a % 3, v = (int)a / 3;
        return (h * 0.5f, 1 - v * 0.5f);
    }

    private void CollectChildren()
    {
        _children.Clear();
        foreach (var child in transform.ChildList)
        {
            var go = child.gameObject;
            if (!go.activeSelf || go.isDestroyed || go.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }
            var element = go.GetComponent<LayoutElement>();
            if (element is { ignoreLayout: true })
            {
                continue;
            }
            _children.Add((rt, element));
        }
    }

    private float Preferred(RectTransform rt, LayoutElement? element, int axis)
    {
        if (axis == 0 && element is { fitTextWidth: true } && FittedText(rt) is var (text, margins))
        {
            // A hair wider than the text, so rounding never breaks its line.
            return text.PreferredWidth(engine.UI.textShaper, engine.UI.textLanguage) + text.fontSize * 0.05f + margins;
        }
        if (element is not null && Axis(element.preferredSize, axis) >= 0)
        {
            return Axis(element.preferredSize, axis);
        }
        if (!_firstSizes.TryGetValue(rt, out var first))
        {
            first = rt.sizeDelta;
            _firstSizes[rt] = first;
        }
        return MathF.Max(0, Axis(first, axis));
    }

    // The text on the element itself, or the label stretched across it (a button's), with the room kept beside that label.
    private static (Text text, float margins)? FittedText(RectTransform rt)
    {
        if (rt.GetComponent<Text>() is { } own)
        {
            return (own, 0);
        }
        foreach (var child in rt.transform.ChildList)
        {
            if (child.gameObject.GetComponent<Text>() is { } label && label.rectTransform is { anchorMin.X: 0, anchorMax.X: 1 } stretched)
            {
                return (label, stretched.offsetMin.X - stretched.offsetMax.X);
            }
        }
        return null;
    }

    private static float Min(LayoutElement? element, int axis) => element is null ? 0 : Axis(element.minSize, axis);

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
