using System.Numerics;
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
            hand.transform.ScaleTo(0.86f, 0.45f).WithEase(Ease.InOutSine).WithLoops(-1, LoopType.Yoyo);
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

    // Keeps the hand whole inside the safe area (clear of the banner and the window's edges): the first way that
    // fits, else the way it shows largest, shrunk to fit. The light travels with the hand hidden, so a turn shows
    // only as the view itself moves.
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
        float best = -1, bestTurn = 0;
        foreach (float turn in Turns)
        {
            float fit = FitScale(turn, tip, corners, room);
            if (fit > best)
            {
                (best, bestTurn) = (fit, turn);
            }
            if (best >= 1)
            {
                break;
            }
        }
        float scale = Math.Clamp(best, 0.4f, 1f);
        handAnchor.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, bestTurn);
        handAnchor.transform.localScale = new Vector3(scale, scale, 1);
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

    private static void Put(RectTransform rt, Vector2 bottomLeft, Vector2 size)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = bottomLeft;
        rt.sizeDelta = size;
    }
}
