using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// The level's camera framing: where the camera stands so that the goal card, the rack with its stencils and
/// badges, the egg on its stand and every bucket are all in view, inside the part of the window the screens leave
/// free (the safe area above the banner, clear of the in-game display's buttons), with a margin, and as large as that
/// allows. The room goes on under the banner and around it; no piece does. The
/// view keeps its authored rotation and lens; only the camera's place changes. While the camera is home it follows
/// window resizes and new levels; the level manager takes it away for the basket and brings it back to <see cref="Home"/>.
/// </summary>
public sealed class LevelFraming : Component
{
    /// <summary>The margin kept around the pieces, as a share of the shorter side of the view.</summary>
    public float margin = 0.035f;

    // How much height the view gives up at a time, as a share of the view's height, to part the rack from the card.
    private const float SeparationStep = 0.01f;
    private const int SeparationSteps = 20;

    /// <summary>Scene objects framed with every level (the goal card).</summary>
    public List<GameObject> alwaysInView = [];

    /// <summary>Screen controls the pieces must stay clear of (the level pill, the settings and hint buttons).</summary>
    public List<RectTransform> keepClear = [];

    /// <summary>The goal card, stood where the window's arrangement has it.</summary>
    public Transform? goalCard;

    /// <summary>The basket of finished eggs: framed with every level, all its places (filled or not), with its shelf.</summary>
    public EggBasketController? basket;

    /// <summary>The part of the level end screen left for the basket; without it the basket gets the whole free view.</summary>
    public RectTransform? basketSpace;

    /// <summary>The arrangement the level framed last was built in.</summary>
    public LevelArrangement arrangement { get; private set; } = LevelArrangement.Tall;

    private LevelController? _level;
    private bool _holding;
    private Quaternion _rotation;
    private Vector3? _home;
    private bool _authored;

    // The pieces' boxes at rest, taken when the level is framed: a resize mid-move frames the level, not the move.
    private readonly List<(Vector3 min, Vector3 max)> _boxes = [];

    // The rack (stencils, cups, shelves, badges) and the goal card, kept apart on screen as well as in view.
    // The corners of each one's models, a list apiece.
    private readonly List<List<Vector3>> _rackParts = [];
    private readonly List<Vector3> _card = [];
    private readonly FramingSolver _solver = new();
    private FrameKey _framedFor;

    private readonly record struct FrameKey(int width, int height, Vector4 rect, UIRect safe, float fov, LevelController? level);

    private Camera? Cam => GetComponent<Camera>();

    /// <summary>The camera follows the framing (it stands at home).</summary>
    public bool holding => _holding;

    /// <summary>The camera stands at home on the framing for the screens as they are now, not gliding there.</summary>
    public bool settled => _holding && _glide is not { IsActive: true } && Cam is { } camera && KeyFor(camera) == _framedFor;

    /// <summary>The level framed, or none before the first.</summary>
    public LevelController? level => _level;

    /// <summary>Frames <paramref name="lc"/> from now on; a camera at home moves to its framing at once.</summary>
    public void Frame(LevelController lc)
    {
        _level = lc;
        _boxes.Clear();
        _rackParts.Clear();
        _card.Clear();
        CollectBoxes(lc);
        _framedFor = default;
        if (_holding)
        {
            Apply();
        }
    }

    /// <summary>
    /// Stands a level about to be built, the goal card and the basket for the window's shape: laid out for the width
    /// in a wide window, stacked in a tall one. A level keeps the arrangement it was built in until the next.
    /// </summary>
    public void Arrange(LevelController lc)
    {
        arrangement = ForWindow();
        _room = arrangement;
        arrangement.Apply(lc, goalCard, BasketCorner);
    }

    // The window's own shape, not the safe area's: a banner coming a moment after the level was built changes nothing.
    private LevelArrangement ForWindow() => LevelArrangement.For(engine.Screen.width, engine.Screen.height);

    private LevelArrangement? _room;

    // A window turned between tall and wide mid-level: the goal card and the basket follow at once (the level's own
    // pieces keep their places until the next level), and the level is framed with them where they now stand.
    private void FitRoomToWindow()
    {
        var shape = ForWindow();
        if (_room == shape)
        {
            return;
        }
        _room = shape;
        shape.ApplyRoom(goalCard, BasketCorner);
        if (_level is { isDestroyed: false, isAnimating: false } lc)
        {
            _boxes.Clear();
            _rackParts.Clear();
            _card.Clear();
            CollectBoxes(lc);
        }
    }

    private Transform? BasketCorner => basket?.transform.parent is { } corner && corner.gameObject.name == "Basket Corner" ? corner : null;

    /// <summary>The camera is home: it stays on the framing through resizes and new levels.</summary>
    public void Hold()
    {
        _holding = true;
        Apply();
    }

    /// <summary>The camera leaves (for the basket): the framing lets it go.</summary>
    public void Release()
    {
        _holding = false;
        StopGlide();
    }

    /// <summary>Where the camera stands for the level framed in the window as it is now, and its rotation.</summary>
    public (Vector3 position, Quaternion rotation) Home()
    {
        RememberAuthored();
        if (Cam is { } camera && _boxes.Count > 0 && Fit(camera, _boxes, _rotation, 0) is { } place)
        {
            _home = place;
            // Seen from nearer or lower, the rack in front can come up over the card on the wall behind it: the view
            // then gives up a little height, so the camera rises and looks down between them.
            var view = ViewOf(camera);
            float step = SeparationStep * camera.pixelRect.W;
            for (int i = 1; i <= SeparationSteps && FramingSolver.Overlap(view, place, _rotation, _rackParts, _card); i++)
            {
                if (Fit(camera, _boxes, _rotation, i * step) is not { } lower)
                {
                    break;
                }
                (place, _home) = (lower, lower);
            }
            if (FramingSolver.Overlap(view, place, _rotation, _rackParts, _card))
            {
                _home = Fit(camera, _boxes, _rotation, 0);
            }
        }
        return (_home ?? transform.position, _rotation);
    }

    protected override void LateUpdate()
    {
        if (!_holding || Cam is not { } camera || KeyFor(camera) is var key && key == _framedFor)
        {
            return;
        }
        // A banner coming or going in the same window: the camera glides to its new place instead of jumping.
        if (_framedFor != default && key with { safe = _framedFor.safe } == _framedFor)
        {
            StopGlide();
            var (position, _) = Home();
            _glide = transform.MoveTo(position, GlideSeconds).WithEase(Ease.OutQuad);
            _framedFor = key;
            return;
        }
        Apply();
    }

    /// <summary>How long the camera takes to its new place when the screens' free part changes.</summary>
    public const float GlideSeconds = 0.3f;

    private Tween? _glide;

    private void StopGlide()
    {
        _glide?.Kill();
        _glide = null;
    }

    private void Apply()
    {
        if (Cam is not { } camera)
        {
            return;
        }
        StopGlide();
        FitRoomToWindow();
        var (position, rotation) = Home();
        transform.position = position;
        transform.rotation = rotation;
        _framedFor = KeyFor(camera);
    }

    private FrameKey KeyFor(Camera camera) =>
        new(engine.Screen.width, engine.Screen.height, camera.rect, engine.UI.safeArea, camera.effectiveFieldOfView, _level);

    // The view's rotation is the one the scene gave the camera; the framing never turns it.
    private void RememberAuthored()
    {
        if (_authored)
        {
            return;
        }
        _authored = true;
        _rotation = transform.rotation;
    }

    /// <summary>
    /// Where the camera looks at the basket while a finished egg flies in: from the basket's camera place, moved
    /// back along its view as far as the window needs to show the whole basket (its eggs and star too) in the free
    /// part of the view.
    /// </summary>
    public (Vector3 position, Quaternion rotation) BasketView(EggBasketController basket)
    {
        var place = basket.BasketCameraPlaceHolder?.transform ?? basket.transform;
        _basketBoxes.Clear();
        // The basket with its shelf, every place in it (filled or not) and its star.
        AddRenderers((BasketCorner ?? basket.transform).gameObject, includeInactive: true, _basketBoxes);
        if (Cam is not { } camera || _basketBoxes.Count == 0)
        {
            return (place.position, place.rotation);
        }
        // Into the room the level end screen leaves it, as large as that room allows.
        if (SpaceOf(basketSpace) is { } space && Fit(camera, _basketBoxes, place.rotation, 0, space) is { } framed)
        {
            return (framed, place.rotation);
        }
        if (Fit(camera, _basketBoxes, place.rotation, 0) is not { } fitted)
        {
            return (place.position, place.rotation);
        }
        var forward = Vector3.Transform(Vector3.UnitZ, place.rotation);
        // Only ever further back: where the basket fits from the authored place, the authored place it is.
        return (Vector3.Dot(forward, fitted) < Vector3.Dot(forward, place.position) ? fitted : place.position, place.rotation);
    }

    private readonly List<(Vector3 min, Vector3 max)> _basketBoxes = [];

    private void CollectBoxes(LevelController lc)
    {
        AddRenderers(lc.gameObject, includeInactive: false);
        if (lc.stencilManager is { } rack)
        {
            // Each stencil with its cup and shelf, and the common shelf, as one box apiece: as the player reads them.
            foreach (var stencil in rack.stencils)
            {
                _rackParts.Add(CornersOf(stencil.gameObject, includeInactive: false, []));
            }
            if (rack.Shelf is { } shelf)
            {
                _rackParts.Add(CornersOf(shelf, includeInactive: false, []));
            }
            // The slot badges show as stencils go on; their places are kept free from the start.
            if (rack.stencilSpriteController is { } slots)
            {
                for (int i = 0; i < Math.Min(rack.stencils.Count, StencilSpriteController.SlotCount); i++)
                {
                    if (slots.QuadAt(i) is { } quad)
                    {
                        AddRenderers(quad, includeInactive: true);
                        _rackParts.Add(CornersOf(quad, includeInactive: true, []));
                    }
                }
            }
        }
        if (BasketCorner is { } corner)
        {
            AddRenderers(corner.gameObject, includeInactive: true);
        }
        foreach (var go in alwaysInView)
        {
            AddRenderers(go, includeInactive: false);
            CornersOf(go, includeInactive: false, _card);
        }
    }

    private void AddRenderers(GameObject root, bool includeInactive) => AddRenderers(root, includeInactive, _boxes);

    // The corners of a piece's models in the room.
    private static List<Vector3> CornersOf(GameObject root, bool includeInactive, List<Vector3> into)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive))
        {
            if (Drawn(r, includeInactive))
            {
                r.AddWorldCorners(into, StencilModelController.FramedWorld(r));
            }
        }
        return into;
    }

    private static void AddRenderers(GameObject root, bool includeInactive, List<(Vector3 min, Vector3 max)> boxes)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive))
        {
            if (Drawn(r, includeInactive))
            {
                boxes.Add(r.WorldBounds(StencilModelController.FramedWorld(r)));
            }
        }
    }

    private static bool Drawn(MeshRenderer r, bool includeInactive) =>
        r.mesh is not null && r.enabled && (includeInactive || r.gameObject.activeInHierarchy);

    // The nearest place that fits every piece in the free part of the view: inside the safe area (above the banner), or
    // in the room given, clear of the buttons (none in a room given).
    private Vector3? Fit(Camera camera, List<(Vector3 min, Vector3 max)> boxes, Quaternion rotation, float drop, UIRect? within = null) =>
        _solver.Fit(ViewOf(camera), boxes, rotation, within ?? engine.UI.safeArea, margin, within is null ? ButtonRects() : [], drop);

    private static FramingView ViewOf(Camera camera) =>
        new(camera.pixelRect, camera.aspect, MathF.Tan(camera.effectiveFieldOfView * 0.5f * Rotation.Deg2Rad));

    // A screen rectangle's box in pixels from the bottom left, once it has been laid out to a useful size.
    private static UIRect? SpaceOf(RectTransform? rt)
    {
        if (rt is null || rt.isDestroyed || rt.GetComponentInParent<Canvas>() is not { } canvas)
        {
            return null;
        }
        var frame = UILayout.Resolve(rt);
        float k = canvas.scaleFactor;
        var a = frame.ToCanvas(frame.rect.min) * k;
        var b = frame.ToCanvas(frame.rect.max) * k;
        var box = new UIRect(Vector2.Min(a, b), Vector2.Abs(b - a));
        return box.width >= 40 && box.height >= 20 ? box : null;
    }

    private readonly List<ScreenRect> _buttons = [];

    // Each button's screen box (pixels from the bottom left).
    private List<ScreenRect> ButtonRects()
    {
        _buttons.Clear();
        foreach (var rt in keepClear)
        {
            if (rt.isDestroyed || rt.GetComponentInParent<Canvas>() is not { } canvas)
            {
                continue;
            }
            var frame = UILayout.Resolve(rt);
            float k = canvas.scaleFactor;
            var a = frame.ToCanvas(frame.rect.min) * k;
            var b = frame.ToCanvas(frame.rect.max) * k;
            _buttons.Add(new ScreenRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        }
        return _buttons;
    }
}
