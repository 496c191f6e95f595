using System.Numerics;
using Raylib_cs;

namespace DipDye.Platform.Raylib;

/// <summary>
/// Reads the mouse (pointer 0) and extra touch points from the window and feeds them to the engine's
/// input in window pixels; the input hands them to the canvases first, then to the scene.
/// </summary>
public sealed class PointerFeed(Engine engine)
{
    private readonly Dictionary<int, Vector2> _down = [];
    private readonly HashSet<int> _seen = [];
    private readonly List<int> _gone = [];
    private Vector2 _lastMouse = new(float.NaN);

    public void Poll()
    {
        var m = Raylib_cs.Raylib.GetMousePosition();
        if (Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            Feed(PointerPhase.Down, 0, m);
        }
        else if (Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            Feed(PointerPhase.Up, 0, m);
        }
        else if (m != _lastMouse)
        {
            Feed(PointerPhase.Move, 0, m);
        }
        _lastMouse = m;

        // On desktop the first touch mirrors the mouse; only further fingers are extra pointers.
        int count = Raylib_cs.Raylib.GetTouchPointCount();
        _seen.Clear();
        for (int i = 1; i < count; i++)
        {
            int id = 1 + Raylib_cs.Raylib.GetTouchPointId(i);
            var p = Raylib_cs.Raylib.GetTouchPosition(i);
            _seen.Add(id);
            Feed(_down.ContainsKey(id) ? PointerPhase.Move : PointerPhase.Down, id, p);
        }
        // Fingers that were down and are gone: gathered first (Feed changes the held set), without a query a frame.
        _gone.Clear();
        foreach (var id in _down.Keys)
        {
            if (id != 0 && !_seen.Contains(id))
            {
                _gone.Add(id);
            }
        }
        foreach (var id in _gone)
        {
            Feed(PointerPhase.Up, id, _down[id]);
        }
    }

    /// <summary>Lets go of every held pointer, as when the window loses focus.</summary>
    public void CancelAll()
    {
        foreach (var (id, at) in _down.ToArray())
        {
            Feed(PointerPhase.Cancel, id, at);
        }
    }

    private void Feed(PointerPhase phase, int id, Vector2 windowPosition)
    {
        if (phase is PointerPhase.Up or PointerPhase.Cancel)
        {
            _down.Remove(id);
        }
        else if (phase == PointerPhase.Down || _down.ContainsKey(id))
        {
            _down[id] = windowPosition;
        }
        engine.Input.Feed(new PointerEvent(phase, windowPosition, id));
    }
}
