using System.Numerics;
using System.Runtime.InteropServices;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// Where a camera of a given rotation and lens stands so that the pieces' boxes all show inside the part of the
/// view the screens leave free, with a margin, clear of the buttons, and as near as that allows. Plain geometry:
/// boxes, rectangles and a view in, a place out. Its lists are kept for the next call, so framing allocates nothing.
/// </summary>
public sealed class FramingSolver
{
    private readonly List<Vector3> _corners = [];
    private readonly List<ScreenRect> _buttons = [];

    // Pixels a fitted place may reach into a button's margin by rounding alone.
    private const float EdgeSlack = 0.5f;

    /// <summary>
    /// The nearest place that fits every box in <paramref name="free"/>. The buttons along the top leave two
    /// shapes of room: below all of them, or below the highest ones beside the others (narrower, but taller); each
    /// is tried, with and without stepping aside, and the nearest place whose pieces touch no button wins.
    /// </summary>
    /// <param name="free">The part of the view the screens leave free, in pixels.</param>
    /// <param name="margin">The margin kept around the pieces, as a share of the shorter side of the free part.</param>
    /// <param name="buttons">The buttons' boxes as laid out; each is kept clear with the margin around it.</param>
    /// <param name="drop">Pixels taken off the top of the room, to see the pieces from higher up.</param>
    public Vector3? Fit(FramingView view, List<(Vector3 min, Vector3 max)> boxes, Quaternion rotation, UIRect free, float margin, IReadOnlyList<ScreenRect> buttons, float drop)
    {
        _corners.Clear();
        foreach (var (min, max) in boxes)
        {
            for (int i = 0; i < 8; i++)
            {
                _corners.Add(MeshRendererBounds.Corner(min, max, i));
            }
        }
        var rect = view.pixelRect;
        float freeLeft = MathF.Max(rect.X, free.min.X), freeRight = MathF.Min(rect.X + rect.Z, free.max.X);
        float freeBottom = MathF.Max(rect.Y, free.min.Y), freeTop = MathF.Min(rect.Y + rect.W, free.max.Y);
        float gap = margin * MathF.Min(freeRight - freeLeft, freeTop - freeBottom);
        _buttons.Clear();
        foreach (var b in buttons)
        {
            _buttons.Add(b.Grown(gap));
        }
        Vector3? best = null;
        float bestDepth = float.MinValue;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);

        // The region's top: under the view's top edge, or under each button; a button reaching lower is stepped around.
        Span<float> tops = stackalloc float[_buttons.Count + 1];
        tops[0] = freeTop - gap;
        for (int i = 0; i < _buttons.Count; i++)
        {
            tops[i + 1] = MathF.Min(_buttons[i].y0, tops[0]) - drop;
        }
        tops[0] -= drop;
        // Lowest first: under all the buttons, the pieces sit centred between them and the banner, and a taller
        // room is taken only when it lets the pieces come nearer.
        tops.Sort();
        foreach (float top in tops)
        {
            for (int aside = 0; aside < 2; aside++)
            {
                float left = freeLeft + gap, right = freeRight - gap;
                bool possible = true;
                if (aside == 1)
                {
                    foreach (var b in _buttons)
                    {
                        if (b.y0 >= top)
                        {
                            continue;
                        }
                        float middle = (freeLeft + freeRight) * 0.5f;
                        if (b.x0 >= middle)
                        {
                            right = MathF.Min(right, b.x0);
                        }
                        else if (b.x1 <= middle)
                        {
                            left = MathF.Max(left, b.x1);
                        }
                        else
                        {
                            possible = false;
                        }
                    }
                    // Stepped aside on both sides alike, so the level stays in the middle of the window.
                    float half = MathF.Min((freeLeft + freeRight) * 0.5f - left, right - (freeLeft + freeRight) * 0.5f);
                    (left, right) = ((freeLeft + freeRight) * 0.5f - half, (freeLeft + freeRight) * 0.5f + half);
                }
                float bottom = freeBottom + gap;
                if (!possible || right - left < (freeRight - freeLeft) * 0.3f || top - bottom < (freeTop - freeBottom) * 0.3f)
                {
                    continue;
                }
                var region = new ViewRegion(Ndc(left, rect.X, rect.Z), Ndc(right, rect.X, rect.Z), Ndc(bottom, rect.Y, rect.W), Ndc(top, rect.Y, rect.W));
                if (CameraFit.Position(CollectionsMarshal.AsSpan(_corners), rotation, view.tan, view.aspect, region) is not { } place)
                {
                    continue;
                }
                float depth = Vector3.Dot(forward, place);
                if (depth > bestDepth + 0.01f && ClearOfButtons(view, place, rotation))
                {
                    best = place;
                    bestDepth = depth;
                }
            }
        }
        return best;
    }

    private static float Ndc(float pixel, float start, float size) => (pixel - start) / size * 2 - 1;

    // No box's screen rectangle, seen from the place, touches a button.
    private bool ClearOfButtons(FramingView view, Vector3 place, Quaternion rotation)
    {
        if (_buttons.Count == 0)
        {
            return true;
        }
        for (int box = 0; box < _corners.Count / 8; box++)
        {
            var piece = OnScreen(view, place, rotation, CollectionsMarshal.AsSpan(_corners).Slice(box * 8, 8));
            foreach (var b in _buttons)
            {
                // A place fitted up to a button's edge meets it there within rounding: that is clear of it, not under it.
                if (piece.Overlaps(b, EdgeSlack))
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>Whether, seen from the place, any of the parts lies over the card on screen.</summary>
    public static bool Overlap(FramingView view, Vector3 place, Quaternion rotation, List<List<Vector3>> parts, List<Vector3> card)
    {
        if (card.Count == 0)
        {
            return false;
        }
        var onCard = OnScreen(view, place, rotation, CollectionsMarshal.AsSpan(card));
        foreach (var part in parts)
        {
            if (part.Count > 0 && OnScreen(view, place, rotation, CollectionsMarshal.AsSpan(part)).Overlaps(onCard))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The screen rectangle (pixels from the bottom left) of points seen from the place.</summary>
    public static ScreenRect OnScreen(FramingView view, Vector3 place, Quaternion rotation, ReadOnlySpan<Vector3> points)
    {
        var rect = view.pixelRect;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float tanAcross = view.tan * view.aspect;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            var d = p - place;
            float z = Vector3.Dot(forward, d);
            float sx = rect.X + (Vector3.Dot(right, d) / (z * tanAcross) + 1) * 0.5f * rect.Z;
            float sy = rect.Y + (Vector3.Dot(up, d) / (z * view.tan) + 1) * 0.5f * rect.W;
            (x0, y0, x1, y1) = (MathF.Min(x0, sx), MathF.Min(y0, sy), MathF.Max(x1, sx), MathF.Max(y1, sy));
        }
        return new ScreenRect(x0, y0, x1, y1);
    }
}
