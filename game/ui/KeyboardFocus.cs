using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// Keyboard play. Tab and Shift+Tab step a focus ring through everything that can be pressed on the screen in front,
/// in reading order (the level's buckets, stencils and egg among the screen's buttons); the arrow keys move it to the
/// nearest one that way; Enter or Space presses it; Esc presses the close button of the pop-up in front, or, with no
/// pop-up, puts the ring away. A press of the pointer puts the ring away too.
/// </summary>
public sealed class KeyboardFocus : Component
{
    /// <summary>How far the ring stands off what it frames, and how thick it is, in screen pixels.</summary>
    public const float RingGap = 6, RingWidth = 5;

    /// <summary>The ring's four sides (left, right, bottom, top) on a canvas above every screen.</summary>
    public RectTransform[] ringSides = [];

    public Canvas? ringCanvas;

    /// <summary>The level in play, whose pieces take the ring too.</summary>
    public Func<LevelController?> levelInPlay = () => GameManager.existing?.levelManager?._currentLevelController;

    private readonly List<Focusable> _items = [];
    private readonly List<UIControl> _controls = [];
    private readonly List<GameObject> _escapes = [];
    private int _gatheredIn = -1;

    /// <summary>What the ring is on, if anything.</summary>
    public GameObject? focused { get; private set; }

    /// <summary>The ring shows (the keyboard was used last).</summary>
    public bool ringShown { get; private set; }

    /// <summary>What can be pressed now, in reading order.</summary>
    public IReadOnlyList<Focusable> Items()
    {
        Gather();
        return _items;
    }

    protected override void Update()
    {
        var input = engine.Input;
        if (input.GetMouseButtonDown(0))
        {
            ringShown = false;
        }
        bool tab = input.GetKeyDown(KeyCode.Tab);
        var arrow = input.GetKeyDown(KeyCode.LeftArrow) ? new Vector2(-1, 0)
            : input.GetKeyDown(KeyCode.RightArrow) ? new Vector2(1, 0)
            : input.GetKeyDown(KeyCode.UpArrow) ? new Vector2(0, 1)
            : input.GetKeyDown(KeyCode.DownArrow) ? new Vector2(0, -1)
            : Vector2.Zero;
        bool press = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Space);
        bool escape = input.GetKeyDown(KeyCode.Escape);
        if (!tab && arrow == Vector2.Zero && !press && !escape)
        {
            return;
        }
        Gather();
        if (escape)
        {
            Escape();
            return;
        }
        int n = _items.Count;
        if (n == 0)
        {
            return;
        }
        int at = _items.FindIndex(i => i.target == focused);
        if (tab)
        {
            bool back = input.GetKey(KeyCode.LeftShift);
            FocusOn(at < 0 ? (back ? n - 1 : 0) : (at + (back ? n - 1 : 1)) % n);
        }
        else if (arrow != Vector2.Zero)
        {
            FocusOn(at < 0 ? 0 : Nearest(at, arrow));
        }
        else if (at < 0 || !ringShown)
        {
            // The first Enter shows where the ring is before it presses anything.
            FocusOn(at < 0 ? 0 : at);
        }
        else
        {
            var item = _items[at];
            Debug.Log("keys: pressing " + item.target.name);
            item.press();
        }
    }

    protected override void LateUpdate()
    {
        Focusable? shown = null;
        if (ringShown && focused is not null)
        {
            Gather();
            int at = _items.FindIndex(i => i.target == focused);
            if (at >= 0)
            {
                shown = _items[at];
            }
        }
        PlaceRing(shown);
    }

    private void FocusOn(int index)
    {
        if (focused != _items[index].target || !ringShown)
        {
            Debug.Log("keys: focus on " + _items[index].target.name);
        }
        focused = _items[index].target;
        ringShown = true;
    }

    /// <summary>The nearest item that way from the one at <paramref name="from"/>; itself when there is none.</summary>
    private int Nearest(int from, Vector2 way)
    {
        var c = _items[from].screenRect.center;
        int best = from;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _items.Count; i++)
        {
            var d = _items[i].screenRect.center - c;
            float along = Vector2.Dot(d, way);
            if (i == from || along <= 1)
            {
                continue;
            }
            // Straight ahead beats a little nearer but off to the side.
            float across = MathF.Abs(d.X * way.Y - d.Y * way.X);
            float score = along + 2 * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    private void Escape()
    {
        if (_escapes.Count > 0)
        {
            // The last one is on the screen drawn on top.
            var close = _escapes[^1];
            Debug.Log("keys: escape presses " + close.name);
            _items.Find(i => i.target == close).press?.Invoke();
            return;
        }
        ringShown = false;
        focused = null;
    }

    /// <summary>Lists, once a frame, what can be pressed on the screen in front.</summary>
    private void Gather()
    {
        if (_gatheredIn == Time.frameCount)
        {
            return;
        }
        _gatheredIn = Time.frameCount;
        _items.Clear();
        _escapes.Clear();
        engine.UI.FindControls(_controls);
        foreach (var c in _controls)
        {
            var middle = c.screenRect.center;
            // A control under another screen (a pop-up over it) is not in front.
            if (engine.UI.Raycast(middle)?.GetComponentInParent<Selectable>() != c.control)
            {
                continue;
            }
            var go = c.control.gameObject;
            _items.Add(new Focusable(go, c.screenRect, () => Click(go, middle)));
            if (go.GetComponent<EscapeTarget>() is not null)
            {
                _escapes.Add(go);
            }
        }
        GatherPieces();
        ReadingOrder.Sort(_items, ReadingOrder.IsRightToLeft(engine.UI.textLanguage));
    }

    private void GatherPieces()
    {
        if (levelInPlay() is not { isDestroyed: false, isLevelComplete: false, gameObject.activeInHierarchy: true } level
            || Camera.Main(engine) is not { } camera)
        {
            return;
        }
        foreach (var bucket in level.paintBuckets)
        {
            AddPiece(camera, bucket.gameObject, bucket, null);
        }
        if (level.stencilManager is { } rack)
        {
            foreach (var stencil in rack.stencils)
            {
                AddPiece(camera, stencil.gameObject, stencil, stencil.Shelf);
            }
        }
        if (level.eggController is { } egg)
        {
            AddPiece(camera, egg.gameObject, egg, null);
        }
    }

    private void AddPiece(Camera camera, GameObject go, IClickable piece, GameObject? leaveOut)
    {
        if (ScreenRect(camera, go, leaveOut) is not { } rect || engine.UI.IsPointerOverUI(rect.center))
        {
            return;
        }
        _items.Add(new Focusable(go, rect, () =>
        {
            piece.OnClickDown();
            piece.OnClickUp();
        }));
    }

    /// <summary>
    /// Where the piece falls on the screen: its shown models and the box or ball a tap on it hits. None when nothing
    /// of it shows or it is behind the camera.
    /// </summary>
    private static UIRect? ScreenRect(Camera camera, GameObject go, GameObject? leaveOut)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        bool Add(Transform? local, Vector3 lo, Vector3 hi)
        {
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                var s = camera.WorldToScreenPoint(local is null ? corner : local.TransformPoint(corner));
                if (s.Z <= 0)
                {
                    return false;
                }
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
            return true;
        }
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.mesh is null || !r.enabled || !r.gameObject.activeInHierarchy || (leaveOut is not null && r.transform.IsChildOf(leaveOut.transform)))
            {
                continue;
            }
            var (lo, hi) = r.WorldBounds();
            if (!Add(null, lo, hi))
            {
                return null;
            }
        }
        if (go.GetComponent<SphereCollider>() is { enabled: true } ball
            && !Add(go.transform, ball.center - new Vector3(ball.radius), ball.center + new Vector3(ball.radius)))
        {
            return null;
        }
        if (go.GetComponent<BoxCollider>() is { enabled: true } box && !Add(go.transform, box.center - box.size / 2, box.center + box.size / 2))
        {
            return null;
        }
        return min.X <= max.X ? new UIRect(min, max - min) : null;
    }

    /// <summary>What a tap on the control does: press, release and click, with no pointer involved.</summary>
    private static void Click(GameObject go, Vector2 at)
    {
        var data = new PointerEventData(-1, at);
        foreach (var h in go.GetComponents<IPointerDownHandler>().ToArray())
        {
            h.OnPointerDown(data);
        }
        foreach (var h in go.GetComponents<IPointerUpHandler>().ToArray())
        {
            h.OnPointerUp(data);
        }
        if (go.activeInHierarchy)
        {
            foreach (var h in go.GetComponents<IPointerClickHandler>().ToArray())
            {
                h.OnPointerClick(data);
            }
        }
    }

    private void PlaceRing(Focusable? on)
    {
        bool show = on is not null && ringCanvas is not null;
        foreach (var side in ringSides)
        {
            side.gameObject.SetActive(show);
        }
        if (!show || ringSides.Length < 4)
        {
            return;
        }
        float k = ringCanvas!.scaleFactor;
        var r = on!.Value.screenRect;
        var lo = (r.min - new Vector2(RingGap + RingWidth)) / k;
        var hi = (r.max + new Vector2(RingGap + RingWidth)) / k;
        float w = RingWidth / k;
        Put(ringSides[0], lo, new Vector2(w, hi.Y - lo.Y));
        Put(ringSides[1], new Vector2(hi.X - w, lo.Y), new Vector2(w, hi.Y - lo.Y));
        Put(ringSides[2], lo, new Vector2(hi.X - lo.X, w));
        Put(ringSides[3], new Vector2(lo.X, hi.Y - w), new Vector2(hi.X - lo.X, w));
    }

    private static void Put(RectTransform rt, Vector2 bottomLeft, Vector2 size) => rt.PlaceOnScreen(bottomLeft, size);
}
