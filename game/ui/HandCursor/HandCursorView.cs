using System.Numerics;
using DipDye.Platform;

namespace Pellu.HandCursor;

/// <summary>A hand that follows the pointer over a canvas and presses down with it; for recordings of play.</summary>
public sealed class HandCursorView : Component
{
    public Image? _handImage;
    public Sprite? _handNormalSprite;
    public Sprite? _handPressSprite;
    public Camera? _gameCamera;
    public RectTransform? _parentCanvasRect;

    private RectTransform? _rectTransform;

    public RectTransform RectTransform => _rectTransform ??= Unmirrored(GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>());

    // The hand follows the pointer on the screen, in every language.
    private static RectTransform Unmirrored(RectTransform rt)
    {
        rt.followReadingDirection = false;
        return rt;
    }

    protected override void Update()
    {
        var input = engine.Input;
        if (_parentCanvasRect is not null && _gameCamera is not null)
        {
            var size = _parentCanvasRect.rect.size;
            var v = Viewport(_gameCamera, input.mousePosition);
            // Subtracting a half measures from the view's centre: at 0.75 across a canvas 1000
            // wide, X is 250.
            RectTransform.anchoredPosition = new Vector2(size.X * (v.X - 0.5f), size.Y * (v.Y - 0.5f));
        }
        if (_handImage is null)
        {
            return;
        }
        if (input.GetMouseButtonDown(0))
        {
            _handImage.sprite = _handPressSprite;
            _handImage.transform.ScaleTo(0.75f, 0.2f);
        }
        else if (input.GetMouseButtonUp(0))
        {
            _handImage.sprite = _handNormalSprite;
            // Stops a shrink still running after a quick click, so it can't compete with the
            // growth back to full size.
            _handImage.transform.KillTweens();
            _handImage.transform.ScaleTo(1f, 0.2f);
        }
    }

    // The pointer's screen position across the camera's view, 0 to 1 each way.
    private Vector2 Viewport(Camera camera, Vector2 screen)
    {
        var s = engine.Screen;
        if (s.width <= 0 || s.height <= 0)
        {
            return new Vector2(0.5f);
        }
        var r = camera.rect;
        var n = new Vector2(screen.X / s.width, screen.Y / s.height);
        // The rect holds X, Y, width and height as screen fractions: with X 0.25 and width 0.5, a
        // pointer at 0.5 gives 0.5. The tiny minimum prevents division by zero, and a pointer
        // outside the view falls outside 0 to 1.
        return new Vector2((n.X - r.X) / MathF.Max(r.Z, 1e-6f), (n.Y - r.Y) / MathF.Max(r.W, 1e-6f));
    }
}
