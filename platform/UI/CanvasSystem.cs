using System.Numerics;

namespace DipDye.Platform;

/// <summary>
/// The engine's canvases as a whole: screen size, layout walk, the draw list and tap routing.
/// Screen points are in pixels with the origin at the lower-left, as the pointer events are.
/// Taps are offered here before the scene's rays, so a screen on top keeps them from the pieces below.
/// </summary>
public sealed class CanvasSystem
{
    private readonly Engine _engine;
    private readonly List<Entry> _entries = [];
    private readonly List<Canvas> _canvases = [];
    private readonly Dictionary<int, GameObject> _pressed = [];

    internal CanvasSystem(Engine engine)
    {
        _engine = engine;
        screenWidth = engine.Options.ScreenWidth;
        screenHeight = engine.Options.ScreenHeight;
    }

    /// <summary>The window's size in pixels; the host keeps it current.</summary>
    public int screenWidth { get; set; }

    public int screenHeight { get; set; }

    public IFontMetrics fontMetrics { get; set; } = ApproximateFontMetrics.Instance;

    /// <summary>One drawn graphic with its layout and the state inherited from its canvas groups.</summary>
    public readonly record struct Entry(Graphic graphic, Canvas canvas, UIFrame frame, float alpha, bool hittable);

    /// <summary>Every visible graphic in draw order (later draws on top).</summary>
    public IReadOnlyList<Entry> Collect()
    {
        _entries.Clear();
        _canvases.Clear();
        foreach (var c in _engine.FindObjectsOfType<Canvas>())
        {
            if (c.transform.parent?.gameObject.GetComponentInParent<Canvas>() is null)
            {
                _canvases.Add(c);
            }
        }
        // Stable: equal orders keep creation order.
        var ordered = _canvases.Select((c, i) => (c, i)).OrderBy(x => x.c.sortingOrder).ThenBy(x => x.i).Select(x => x.c).ToArray();
        foreach (var canvas in ordered)
        {
            bool raycasts = canvas.GetComponent<GraphicRaycaster>() is { enabled: true };
            Visit(canvas, canvas.gameObject, UILayout.Root(canvas), 1f, raycasts);
        }
        return _entries;
    }

    private void Visit(Canvas canvas, GameObject go, UIFrame frame, float alpha, bool hittable)
    {
        foreach (var component in go.ComponentList)
        {
            if (component is CanvasGroup g && g.enabled && !g.isDestroyed)
            {
                alpha *= g.alpha;
                hittable &= g.blocksRaycasts;
            }
        }
        foreach (var component in go.ComponentList)
        {
            if (component is Graphic gr && gr.enabled && !gr.isDestroyed)
            {
                _entries.Add(new Entry(gr, canvas, frame, alpha, hittable && gr.raycastTarget));
            }
        }
        foreach (var child in go.transform.children)
        {
            var cgo = child.gameObject;
            if (!cgo.activeInHierarchy || cgo.isDestroyed || cgo.GetComponent<Canvas>() is { enabled: false })
            {
                continue;
            }
            var rt = cgo.GetComponent<RectTransform>();
            var childFrame = rt is null ? frame : UILayout.Child(frame, rt);
            Visit(canvas, cgo, childFrame, alpha, hittable);
        }
    }

    /// <summary>Fills <paramref name="list"/> with this frame's canvas drawing.</summary>
    public void BuildDrawList(UIDrawList list)
    {
        list.Clear();
        Canvas? current = null;
        foreach (var e in Collect())
        {
            if (e.canvas != current)
            {
                current = e.canvas;
                list.BeginCanvas(current.scaleFactor);
            }
            var c = e.graphic.color * e.graphic.tint;
            c = c.WithAlpha(c.a * e.alpha);
            if (c.a <= 0.001f)
            {
                continue;
            }
            e.graphic.Populate(list, e.frame, c);
        }
    }

    /// <summary>The topmost graphic that takes taps at this screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var entries = Collect();
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.hittable && e.frame.Contains(screenPoint / e.canvas.scaleFactor))
            {
                return e.graphic;
            }
        }
        return null;
    }

    /// <summary>True when a tap here would land on the canvas; scene rays should then ignore it.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>Routes a press; returns true when the canvas took it.</summary>
    public bool PointerDown(int pointerId, Vector2 screenPoint)
    {
        var hit = Raycast(screenPoint);
        if (hit is null)
        {
            return false;
        }
        var target = HandlerObject(hit.gameObject);
        if (target is not null)
        {
            _pressed[pointerId] = target;
            var data = new PointerEventData(pointerId, screenPoint);
            foreach (var h in target.GetComponents<IPointerDownHandler>().ToArray())
            {
                h.OnPointerDown(data);
            }
        }
        return true;
    }

    /// <summary>Routes a release; a release over the pressed control clicks it. Returns true when the canvas took it.</summary>
    public bool PointerUp(int pointerId, Vector2 screenPoint)
    {
        var hit = Raycast(screenPoint);
        if (!_pressed.Remove(pointerId, out var pressed))
        {
            return hit is not null;
        }
        var data = new PointerEventData(pointerId, screenPoint);
        foreach (var h in pressed.GetComponents<IPointerUpHandler>().ToArray())
        {
            h.OnPointerUp(data);
        }
        if (hit is not null && HandlerObject(hit.gameObject) == pressed && pressed.activeInHierarchy)
        {
            foreach (var h in pressed.GetComponents<IPointerClickHandler>().ToArray())
            {
                h.OnPointerClick(data);
            }
        }
        return true;
    }

    private static GameObject? HandlerObject(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            foreach (var c in t.gameObject.ComponentList)
            {
                if (c.enabled && !c.isDestroyed && c is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler)
                {
                    return t.gameObject;
                }
            }
            if (t.gameObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }
        return null;
    }
}
