using System.Numerics;
using Raylib_cs;

namespace DipDye.Platform.Raylib;

/// <summary>
/// Reads the mouse (pointer 0) and extra touch points from the window and offers each press to the canvas
/// first; presses the canvas takes never reach <see cref="toScene"/>, nor do their moves and releases.
/// Positions are in window pixels with the origin at the lower-left.
/// </summary>
public sealed class PointerFeed(Engine engine)
{
    private readonly Dictionary<int, Vector2> _down = [];
    private readonly HashSet<int> _seen = [];

    /// <summary>Where presses that miss the canvas go (the scene's input and rays).</summary>
    public Action<PointerPhase, int, Vector2>? toScene { get; set; }

    public void Poll(int screenHeight)
    {
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        var m = new Vector2(mouse.X, screenHeight - mouse.Y);
        if (Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            Feed(PointerPhase.Down, 0, m);
        }
        else if (Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            Feed(PointerPhase.Up, 0, m);
        }
        else if (_down.TryGetValue(0, out var last) && last != m)
        {
            Feed(PointerPhase.Move, 0, m);
        }

        // On desktop the first touch mirrors the mouse; only further fingers are extra pointers.
        int count = Raylib_cs.Raylib.GetTouchPointCount();
        _seen.Clear();
        for (int i = 1; i < count; i++)
        {
            int id = 1 + Raylib_cs.Raylib.GetTouchPointId(i);
            var t = Raylib_cs.Raylib.GetTouchPosition(i);
            var p = new Vector2(t.X, screenHeight - t.Y);
            _seen.Add(id);
            Feed(_down.ContainsKey(id) ? PointerPhase.Move : PointerPhase.Down, id, p);
        }
        foreach (var id in _down.Keys.Where(k => k != 0 && !_seen.Contains(k)).ToArray())
        {
            Feed(PointerPhase.Up, id, _down[id]);
        }
    }

    /// <summary>Routes one pointer event: canvas first, then the scene.</summary>
    public void Feed(PointerPhase phase, int id, Vector2 position)
    {
        if (phase == PointerPhase.Up)
        {
            _down.Remove(id);
        }
        else
        {
            _down[id] = position;
        }
        if (!engine.UI.Route(phase, id, position))
        {
            toScene?.Invoke(phase, id, position);
        }
    }
}
