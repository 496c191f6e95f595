using System.Numerics;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// Draws the tutorial mask: projects its point in the room onto the overlay, cuts the lit circle there out
/// of the darkening, and keeps the hand tapping just below it.
/// </summary>
public sealed class TutorialSpotlight : Component
{
    public const float HoleSize = 330;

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
        float h = HoleSize / 2;
        Put(hole.rectTransform, c - new Vector2(h), new Vector2(HoleSize));
        // Left, right, below and above the hole.
        Put(fillers[0].rectTransform, Vector2.Zero, new Vector2(MathF.Max(0, c.X - h), size.Y));
        Put(fillers[1].rectTransform, new Vector2(c.X + h, 0), new Vector2(MathF.Max(0, size.X - c.X - h), size.Y));
        Put(fillers[2].rectTransform, new Vector2(c.X - h, 0), new Vector2(HoleSize, MathF.Max(0, c.Y - h)));
        Put(fillers[3].rectTransform, new Vector2(c.X - h, c.Y + h), new Vector2(HoleSize, MathF.Max(0, size.Y - c.Y - h)));
        foreach (var f in fillers)
        {
            f.color = hole.color;
        }
        if (ring is not null)
        {
            Put(ring.rectTransform, c - new Vector2(h), new Vector2(HoleSize));
            float a = hand is { gameObject.activeSelf: true } ? hand.color.a : 0;
            ring.color = ring.color.WithAlpha(0.9f * a);
        }
        if (handAnchor is not null)
        {
            Put(handAnchor, c + new Vector2(40, -h * 0.55f), Vector2.Zero);
        }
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
