using System.Numerics;
using Raylib_cs;

namespace DipDye.Platform.Raylib;

/// <summary>What a pointer did this frame.</summary>
public enum PointerPhase
{
    Down = 0,
    Move = 1,
    Up = 2,
}

/// <summary>
/// Reads the mouse (pointer 0) and extra touch points from the window and offers each press to the canvas
/// first; presses the canvas takes never reach <see cref="toScene"/>, nor do their moves and releases.
/// Positions are in window pixels with the origin at the lower-left.
/// </summary>
public sealed class PointerFeed(Engine engine)
{
    private readonly HashSet<int> _claimed = [];
    private readonly Dictionary<int, Vector2> _down = [];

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
        var seen = new HashSet<int>();
        for (int i = 1; i < count; i++)
        {
            int id = 1 + Raylib_cs.Raylib.GetTouchPointId(i);
            var t = Raylib_cs.Raylib.GetTouchPosition(i);
            var p = new Vector2(t.X, screenHeight - t.Y);
            seen.Add(id);
            Feed(_down.ContainsKey(id) ? PointerPhase.Move : PointerPhase.Down, id, p);
        }
        foreach (var id in _down.Keys.Where(k => k != 0 && !seen.Contains(k)).ToArray())
        {
            Feed(PointerPhase.Up, id, _down[id]);
        }
    }

    /// <summary>Routes one pointer event: canvas first, then the scene.</summary>
    public void Feed(PointerPhase phase, int id, Vector2 position)
    {
        switch (phase)
        {
            case PointerPhase.Down:
                _down[id] = position;
                if (engine.UI.PointerDown(id, position))
                {
                    _claimed.Add(id);
                    return;
                }
                break;
            case PointerPhase.Move:
                _down[id] = position;
                if (_claimed.Contains(id))
                {
                    return;
                }
                break;
            case PointerPhase.Up:
                _down.Remove(id);
                if (_claimed.Remove(id))
                {
                    engine.UI.PointerUp(id, position);
                    return;
                }
                break;
        }
        toScene?.Invoke(phase, id, position);
    }
}
