using System.Numerics;

namespace DipDye.Platform;

/// <summary>
/// The engine's canvases as a whole: screen size, layout walk, the draw list and tap routing.
/// Screen points are in pixels with the origin at the lower-left, as the pointer events are.
/// It is a pointer target of the engine's input: the scene asks <see cref="InputState.IsPointerOverUI()"/>
/// (or <see cref="InputState.pressBeganOverUI"/>) before its rays, so a screen on top keeps taps from the pieces below.
/// </summary>
public sealed class CanvasSystem : IPointerTarget
{
    private readonly Engine _engine;
    private readonly List<Entry> _entries = [];
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _found = [];
    private readonly List<Canvas> _woken = [];
    private readonly List<Transform> _pathA = [];
    private readonly List<Transform> _pathB = [];
    private readonly Comparison<Canvas> _sceneOrder;
    private readonly Dictionary<int, GameObject> _pressed = [];
    private readonly HashSet<int> _claimed = [];
    private readonly List<(Canvas canvas, int index)> _order = [];

    internal CanvasSystem(Engine engine)
    {
        _engine = engine;
        _sceneOrder = SceneOrder;
        engine.Input.AddPointerTarget(this);
        ParagraphAnalysis.warn = engine.Console.LogWarning;
    }

    /// <summary>The drawing size in pixels (the engine's screen, which the host keeps current).</summary>
    public int screenWidth => _engine.Screen.width;

    public int screenHeight => _engine.Screen.height;

    /// <summary>Shapes the labels; the window host installs one backed by real fonts.</summary>
    public ITextShaper textShaper { get; set; } = ApproximateShaper.Instance;

    /// <summary>The language the game's texts are in ("ar", "ja" …), for shaping, line breaking and font choice.</summary>
    public string textLanguage
    {
        get => _textLanguage;
        set
        {
            _textLanguage = value ?? "";
            readsFromTheRight = LanguageMatch.ReadsFromTheRight(_textLanguage);
        }
    }

    /// <summary>Whether <see cref="textLanguage"/> is written from the right (worked out once, not on every frame's layout).</summary>
    public bool readsFromTheRight { get; private set; }

    private string _textLanguage = "";

    private readonly Dictionary<string, UIInsets> _reserved = [];

    /// <summary>
    /// Screen pixels kept clear along each edge (a banner at the bottom): the union of every reservation.
    /// Screens lay their content out inside, through <see cref="SafeArea"/>.
    /// </summary>
    public UIInsets safeAreaInsets { get; private set; }

    /// <summary>The screen's rectangle inside <see cref="safeAreaInsets"/>, in pixels with the origin at the lower left.</summary>
    public UIRect safeArea => safeAreaInsets.Inside(new UIRect(Vector2.Zero, new Vector2(screenWidth, screenHeight)));

    /// <summary>Keeps <paramref name="insets"/> (pixels) clear of screen content for <paramref name="owner"/>; a later call replaces it.</summary>
    public void Reserve(string owner, UIInsets insets)
    {
        if (insets == default)
        {
            _reserved.Remove(owner);
        }
        else
        {
            _reserved[owner] = insets;
        }
        var all = default(UIInsets);
        foreach (var r in _reserved.Values)
        {
            all = all.Union(r);
        }
        safeAreaInsets = all;
    }

    /// <summary>One drawn graphic with its layout and the state inherited from its canvas groups.</summary>
    public readonly record struct Entry(Graphic graphic, Canvas canvas, UIFrame frame, float alpha, bool hittable);

    /// <summary>Every visible graphic in draw order (later draws on top).</summary>
    public IReadOnlyList<Entry> Collect()
    {
        _entries.Clear();
        _canvases.Clear();
        FindShownCanvases(_found);
        foreach (var c in _found)
        {
            if (c.transform.parent?.gameObject.GetComponentInParent<Canvas>() is null)
            {
                _canvases.Add(c);
            }
        }
        _found.Clear();
        // Stable: equal orders keep creation order.
        _order.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            _order.Add((_canvases[i], i));
        }
        _order.Sort((a, b) => a.canvas.sortingOrder != b.canvas.sortingOrder ? a.canvas.sortingOrder.CompareTo(b.canvas.sortingOrder) : a.index.CompareTo(b.index));
        foreach (var (canvas, _) in _order)
        {
            bool raycasts = canvas.GetComponent<GraphicRaycaster>() is { enabled: true };
            Visit(canvas, canvas.gameObject, UILayout.Root(canvas), 1f, raycasts);
        }
        return _entries;
    }

    internal void Woke(Canvas canvas) => _woken.Add(canvas);

    /// <summary>
    /// The enabled canvases shown in the active and the kept scene, in the order a search of the scene finds them,
    /// picked from the canvases that have woken: a walk over every object for them cost more than the frames it served.
    /// </summary>
    internal void FindShownCanvases(List<Canvas> into)
    {
        into.Clear();
        var scenes = _engine.Scenes;
        for (int i = _woken.Count - 1; i >= 0; i--)
        {
            var c = _woken[i];
            if (c.isDestroyed || c.gameObject.isDestroyed || c.gameObject.isDead)
            {
                // Destroyed for good: dropped, in any order, since the shown ones are sorted below.
                _woken[i] = _woken[^1];
                _woken.RemoveAt(_woken.Count - 1);
                continue;
            }
            var go = c.gameObject;
            if (c.enabled && go.activeInHierarchy && (go.scene == scenes.activeScene || go.scene == scenes.persistent) && !UnderDestroyed(go.transform))
            {
                into.Add(c);
            }
        }
        into.Sort(_sceneOrder);
    }

    // A search of the scene does not look below an object on its way out.
    private static bool UnderDestroyed(Transform t)
    {
        for (var p = t.parent; p is not null; p = p.parent)
        {
            if (p.gameObject.isDestroyed || p.gameObject.isDead)
            {
                return true;
            }
        }
        return false;
    }

    // Depth first as the scene search goes: the active scene before the kept one, roots and children in their order,
    // a parent before its children, and canvases on one object in their order there.
    private int SceneOrder(Canvas a, Canvas b)
    {
        if (ReferenceEquals(a, b))
        {
            return 0;
        }
        var active = _engine.Scenes.activeScene;
        int sa = a.gameObject.scene == active ? 0 : 1, sb = b.gameObject.scene == active ? 0 : 1;
        if (sa != sb)
        {
            return sa.CompareTo(sb);
        }
        PathFromRoot(a.transform, _pathA);
        PathFromRoot(b.transform, _pathB);
        for (int i = 0; i < _pathA.Count && i < _pathB.Count; i++)
        {
            if (_pathA[i] != _pathB[i])
            {
                return SiblingIndex(_pathA[i]).CompareTo(SiblingIndex(_pathB[i]));
            }
        }
        if (_pathA.Count != _pathB.Count)
        {
            return _pathA.Count.CompareTo(_pathB.Count);
        }
        var components = a.gameObject.ComponentList;
        return components.IndexOf(a).CompareTo(components.IndexOf(b));
    }

    private static void PathFromRoot(Transform t, List<Transform> path)
    {
        path.Clear();
        for (var p = t; p is not null; p = p.parent)
        {
            path.Add(p);
        }
        path.Reverse();
    }

    private static int SiblingIndex(Transform t) =>
        t.parent is { } parent ? parent.ChildList.IndexOf(t) : t.gameObject.scene.roots.IndexOf(t.gameObject);

    private void Visit(Canvas canvas, GameObject go, UIFrame frame, float alpha, bool hittable)
    {
        // Layout runs in the same walk that draws and hit-tests, so a resize or a hidden child shows at once.
        UILayout.ArrangeChildren(go, frame.rect, canvas);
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
        foreach (var child in go.transform.ChildList)
        {
            var cgo = child.gameObject;
            if (!cgo.activeInHierarchy || cgo.isDestroyed || cgo.GetComponent<Canvas>() is { enabled: false })
            {
                continue;
            }
            var rt = cgo.GetComponent<RectTransform>();
            if (rt is not null)
            {
                UILayout.PlaceSelf(rt, frame.rect, canvas);
            }
            var childFrame = rt is null ? frame : UILayout.Child(frame, rt);
            Visit(canvas, cgo, childFrame, alpha, hittable);
        }
    }

    /// <summary>
    /// Fills <paramref name="list"/> with this frame's canvas drawing; returns the graphics it walked, in draw order
    /// (the same list as <see cref="Collect"/>, good until the next walk).
    /// </summary>
    public IReadOnlyList<Entry> BuildDrawList(UIDrawList list) => Build(list, textsOnly: false);

    /// <summary>
    /// <see cref="BuildDrawList"/> with only the labels' lines in <paramref name="list"/>: what a check of the texts
    /// reads, without working out every picture's triangles.
    /// </summary>
    public IReadOnlyList<Entry> BuildTextRuns(UIDrawList list) => Build(list, textsOnly: true);

    private IReadOnlyList<Entry> Build(UIDrawList list, bool textsOnly)
    {
        list.Clear();
        Canvas? current = null;
        var entries = Collect();
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (textsOnly && e.graphic is not Text)
            {
                continue;
            }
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
        return entries;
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

    /// <summary>
    /// Fills <paramref name="into"/> with every control that takes taps now: shown, interactable, with a graphic that
    /// takes taps, on a canvas that takes them. Covered controls are listed too (they must fit the screen all the same).
    /// </summary>
    public void FindControls(List<UIControl> into)
    {
        into.Clear();
        var entries = Collect();
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.hittable || HandlerObject(e.graphic.gameObject) is not { } owner || owner.GetComponent<Selectable>() is not { enabled: true } control
                || !control.IsInteractable() || into.Exists(c => c.control == control))
            {
                continue;
            }
            var frame = owner == e.graphic.gameObject ? e.frame : UILayout.Resolve(owner.GetComponent<RectTransform>()!);
            into.Add(new UIControl(control, e.canvas, UIControl.Bounds(frame, e.canvas.scaleFactor)));
        }
    }

    /// <summary>True when a tap here would land on the canvas; scene rays should then ignore it.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>
    /// Offers one pointer event to the canvases before the scene. A press the canvas takes keeps that
    /// pointer's moves and release too; false means the event belongs to the scene.
    /// </summary>
    public bool Route(PointerPhase phase, int pointerId, Vector2 screenPoint)
    {
        switch (phase)
        {
            case PointerPhase.Down:
                if (PointerDown(pointerId, screenPoint))
                {
                    _claimed.Add(pointerId);
                    return true;
                }
                return false;
            case PointerPhase.Up:
                if (_claimed.Remove(pointerId))
                {
                    PointerUp(pointerId, screenPoint);
                    return true;
                }
                return false;
            case PointerPhase.Cancel:
                if (_claimed.Remove(pointerId))
                {
                    Cancel(pointerId, screenPoint);
                    return true;
                }
                return false;
            default:
                return _claimed.Contains(pointerId);
        }
    }

    bool IPointerTarget.HitTest(Vector2 screenPosition) => IsPointerOverUI(screenPosition);

    void IPointerTarget.OnPointer(PointerPhase phase, int pointerId, Vector2 screenPosition) => Route(phase, pointerId, screenPosition);

    /// <summary>Releases a press without clicking (the pointer went away).</summary>
    private void Cancel(int pointerId, Vector2 screenPoint)
    {
        if (_pressed.Remove(pointerId, out var pressed))
        {
            var data = new PointerEventData(pointerId, screenPoint);
            foreach (var h in pressed.GetComponents<IPointerUpHandler>().ToArray())
            {
                h.OnPointerUp(data);
            }
        }
    }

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
