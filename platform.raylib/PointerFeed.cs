using System.Numerics;
using Raylib_cs;

namespace DipDye.Platform.Raylib;

/// <summary>
/// Reads the mouse (pointer 0) and extra touch points from the window and feeds them to the engine's
/// input in window pixels; the input hands them to the canvases first, then to the scene. The mouse comes from the
/// window system's own events when it has them (<see cref="Listen"/>), each press and release as it came; else from
/// the window library's state once a frame.
/// </summary>
public sealed class PointerFeed(Engine engine)
{
    private readonly Dictionary<int, Vector2> _down = [];
    private readonly HashSet<int> _seen = [];
    private readonly List<int> _gone = [];
    private readonly List<PointerEvent> _events = [];
    private Vector2 _lastMouse = new(float.NaN);
    private IWindowPointerEvents? _source;

    /// <summary>Takes the mouse from these events from now on (null: back to reading the state once a frame).</summary>
    public void Listen(IWindowPointerEvents? source) => _source = source;

    /// <summary>Whether the mouse comes from the window system's events rather than once-a-frame state.</summary>
    public bool HearsEveryPress => _source is not null;

    public void Poll()
    {
        if (_source is not null)
        {
            FeedEvents(_source);
        }
        else
        {
            PollMouse();
        }
        PollTouches();
    }

    /// <summary>Every event in order; moves between two presses or releases come down to the last one.</summary>
    private void FeedEvents(IWindowPointerEvents source)
    {
        _events.Clear();
        source.Read(_events);
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.phase == PointerPhase.Move && i + 1 < _events.Count && _events[i + 1].phase == PointerPhase.Move)
            {
                continue;
            }
            Feed(e.phase, 0, e.windowPosition);
        }
    }

    private void PollMouse()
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
    }

    private void PollTouches()
    {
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
