using System.Numerics;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// Draws the tutorial mask: projects its box in the room (the piece it lights) onto the overlay, cuts a lit circle
/// round it out of the darkening, and keeps the hand tapping on the piece's middle, whole inside the safe area.
/// </summary>
public sealed class TutorialSpotlight : Component
{
    /// <summary>The light's size, in canvas units, for a mask that has no piece's size.</summary>
    public const float HoleSize = 330;

    /// <summary>The smallest and largest light, in canvas units: a small stencil still gets a ring a finger finds.</summary>
    public const float LeastHole = 240, MostHole = 720;

    /// <summary>The light round a piece: this much wider than the piece looks on screen.</summary>
    public const float HoleOverPiece = 1.3f;

    /// <summary>The hand's size at the bottom of its press.</summary>
    public const float PressedScale = 0.86f;

    public Transform? mask;
    public Image? hole;
    public Image[] fillers = [];
    public Image? ring;
    public RectTransform? handAnchor;
    public Image? hand;

    private Canvas? _canvas;

    protected override void Start()
    {
        if (hand is not null)
        {
            // A light press and release, over and over.
            hand.transform.ScaleTo(PressedScale, 0.45f).WithEase(Ease.InOutSine).WithLoops(-1, LoopType.Yoyo);
        }
    }

    protected override void LateUpdate()
    {
        _canvas ??= GetComponentInChildren<Canvas>(true);
        var camera = Camera.Main(engine);
        if (mask is null || hole is null || _canvas is null || camera is null)
        {
            return;
        }
        var size = _canvas.size;
        var s = camera.WorldToScreenPoint(mask.position);
        var c = new Vector2(s.X, s.Y) / _canvas.scaleFactor;
        float diameter = Diameter(camera);
        float h = diameter / 2;
        Put(hole.rectTransform, c - new Vector2(h), new Vector2(diameter));
        // Left, right, below and above the hole.
        Put(fillers[0].rectTransform, Vector2.Zero, new Vector2(MathF.Max(0, c.X - h), size.Y));
        Put(fillers[1].rectTransform, new Vector2(c.X + h, 0), new Vector2(MathF.Max(0, size.X - c.X - h), size.Y));
        Put(fillers[2].rectTransform, new Vector2(c.X - h, 0), new Vector2(diameter, MathF.Max(0, c.Y - h)));
        Put(fillers[3].rectTransform, new Vector2(c.X - h, c.Y + h), new Vector2(diameter, MathF.Max(0, size.Y - c.Y - h)));
        foreach (var f in fillers)
        {
            f.color = hole.color;
        }
        if (ring is not null)
        {
            Put(ring.rectTransform, c - new Vector2(h), new Vector2(diameter));
            float a = hand is { gameObject.activeSelf: true } ? hand.color.a : 0;
            ring.color = ring.color.WithAlpha(0.9f * a);
        }
        if (handAnchor is not null)
        {
            // The fingertip on the piece's middle, the hand where it fits whole.
            Put(handAnchor, c, Vector2.Zero);
            PointHand(c);
        }
    }

    /// <summary>
    /// The ways the hand may reach the fingertip, best first, as turns (radians, anticlockwise) from upright: from
    /// below, leaning in from the lower right or left, from either side, from above.
    /// </summary>
    private static readonly float[] Turns = [0, 0.5f, -0.5f, 1, -1, MathF.PI / 2, -MathF.PI / 2, 2.4f, -2.4f, MathF.PI];

    /// <summary>The space the hand keeps from the safe area's edges, in canvas units.</summary>
    public const float HandMargin = 8;

    // Keeps the hand whole inside the safe area (clear of the banner and the window's edges) and off every other piece
    // the player could press: the first way that does both, else the first that fits, else the way it shows largest,
    // shrunk to fit. The light travels with the hand hidden, so a turn shows only as the view itself moves.
    private void PointHand(Vector2 tip)
    {
        if (hand is null || handAnchor is null)
        {
            return;
        }
        var safe = _canvas!.safeArea;
        var room = new UIRect(safe.min + new Vector2(HandMargin), safe.size - new Vector2(2 * HandMargin));
        var size = hand.rectTransform.sizeDelta;
        var low = -hand.rectTransform.pivot * size + hand.rectTransform.anchoredPosition;
        ReadOnlySpan<Vector2> corners = [low, low + new Vector2(size.X, 0), low + size, low + new Vector2(0, size.Y)];
        CollectOthers(tip);
        float best = -1, bestTurn = 0;
        float? clear = null;
        foreach (float turn in Turns)
        {
            float fit = FitScale(turn, tip, corners, room);
            if (fit > best)
            {
                (best, bestTurn) = (fit, turn);
            }
            if (fit >= 1 && !Covers(turn, tip, corners))
            {
                clear = turn;
                break;
            }
        }
        if (clear is { } turnClear)
        {
            (best, bestTurn) = (1, turnClear);
        }
        else if (best >= 1)
        {
            // None fits clear of the others: the first way that fits whole.
            foreach (float turn in Turns)
            {
                if (FitScale(turn, tip, corners, room) >= 1)
                {
                    bestTurn = turn;
                    break;
                }
            }
        }
        float scale = Math.Clamp(best, 0.4f, 1f);
        handAnchor.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, bestTurn);
        handAnchor.transform.localScale = new Vector3(scale, scale, 1);
    }

    // The other pieces the player could press, as canvas boxes: every bucket, rack stencil and the egg whose box does
    // not hold the fingertip (the piece pointed at).
    private void CollectOthers(Vector2 tip)
    {
        if ((_level ??= GetComponentInParent<LevelController>()) is not { isDestroyed: false } level || Camera.Main(engine) is not { } camera)
        {
            _others.Clear();
            return;
        }
        // Looked up again only when the view, the light or a piece has moved: at rest nothing is walked.
        var key = (tip, camera.transform.position, engine.Screen.width, engine.Screen.height, level.isAnimating, level.movesMade.Count);
        if (key == _othersFor)
        {
            return;
        }
        _othersFor = key;
        _others.Clear();
        foreach (var bucket in level.paintBuckets)
        {
            AddOther(camera, bucket.gameObject, null, tip);
        }
        if (level.stencilManager is { } rack)
        {
            foreach (var stencil in rack.stencils)
            {
                AddOther(camera, stencil.gameObject, stencil.Shelf, tip);
            }
        }
        if (level.eggController is { } egg)
        {
            AddOther(camera, egg.gameObject, null, tip);
        }
    }

    private void AddOther(Camera camera, GameObject piece, GameObject? leaveOut, Vector2 tip)
    {
        _corners.Clear();
        foreach (var r in piece.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.mesh is not null && r.enabled && (leaveOut is null || !r.transform.IsChildOf(leaveOut.transform)))
            {
                r.AddWorldCorners(_corners);
            }
        }
        if (_corners.Count == 0)
        {
            return;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in _corners)
        {
            var p = camera.WorldToScreenPoint(corner);
            var q = new Vector2(p.X, p.Y) / _canvas!.scaleFactor;
            (min, max) = (Vector2.Min(min, q), Vector2.Max(max, q));
        }
        if (tip.X >= min.X && tip.X <= max.X && tip.Y >= min.Y && tip.Y <= max.Y)
        {
            return;
        }
        _others.Add((min, max));
    }

    private LevelController? _level;
    private readonly List<(Vector2 min, Vector2 max)> _others = [];
    private readonly List<Vector3> _corners = [];
    private (Vector2, Vector3, int, int, bool, int) _othersFor;

    // Whether the hand, turned, lies over another piece: points across its middle (its outline is mostly the hand).
    private bool Covers(float turn, Vector2 tip, ReadOnlySpan<Vector2> corners)
    {
        if (_others.Count == 0)
        {
            return false;
        }
        // At rest and pressed in: the press shrinks the hand towards its fingertip.
        for (float scale = PressedScale; scale <= 1.001f; scale += (1 - PressedScale) / 4)
        {
            var r = Matrix3x2.CreateRotation(turn);
            var a = tip + Vector2.Transform(corners[0], r) * scale;
            var b = tip + Vector2.Transform(corners[1], r) * scale;
            var c = tip + Vector2.Transform(corners[2], r) * scale;
            var d = tip + Vector2.Transform(corners[3], r) * scale;
            for (float u = 0.25f; u <= 0.75f; u += 0.125f)
            {
                for (float v = 0.25f; v <= 0.75f; v += 0.125f)
                {
                    var p = Vector2.Lerp(Vector2.Lerp(a, b, u), Vector2.Lerp(d, c, u), v);
                    foreach (var (min, max) in _others)
                    {
                        if (p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y)
                        {
                            return true;
                        }
                    }
                }
            }
        }
        return false;
    }

    // The largest scale (up to 1) at which the hand, turned and with its fingertip at tip, lies inside room.
    private static float FitScale(float turn, Vector2 tip, ReadOnlySpan<Vector2> corners, UIRect room)
    {
        var r = Matrix3x2.CreateRotation(turn);
        float fit = 1;
        foreach (var corner in corners)
        {
            var v = Vector2.Transform(corner, r);
            fit = MathF.Min(fit, Limit(v.X, tip.X, room.min.X, room.max.X));
            fit = MathF.Min(fit, Limit(v.Y, tip.Y, room.min.Y, room.max.Y));
        }
        return fit;
    }

    private static float Limit(float reach, float from, float min, float max) =>
        reach > 0 ? (max - from) / reach : reach < 0 ? (min - from) / reach : 1;

    // The mask's scale is the size in the room of the piece it lights: the circle takes in the piece as drawn.
    private float Diameter(Camera camera)
    {
        var extent = mask!.localScale;
        if (extent == Vector3.One)
        {
            return HoleSize;
        }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = mask.position + new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * extent;
            var p = camera.WorldToScreenPoint(corner);
            (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
        }
        float piece = MathF.Max(x1 - x0, y1 - y0) / _canvas!.scaleFactor;
        return Math.Clamp(piece * HoleOverPiece, LeastHole, MostHole);
    }

    private static void Put(RectTransform rt, Vector2 bottomLeft, Vector2 size) => rt.PlaceOnScreen(bottomLeft, size);
}
