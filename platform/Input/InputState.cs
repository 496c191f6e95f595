using System.Buffers;
using System.Numerics;

namespace DipDye.Platform;

/// <summary>
/// Pointer and key state for the current frame. The host (or a test) feeds events at any time;
/// they are delivered at the start of the next frame, in order. A control changes at most once a
/// frame: a second transition (the up of a quick tap) waits for the next frame, so neither edge is lost.
/// Screen positions are in pixels with the origin at the bottom left, y up; events arrive in window
/// pixels (origin top left) and are converted with <see cref="Screen.FromWindow"/>.
/// Pointer 0 drives the mouse buttons and <see cref="mousePosition"/>; every pointer pressed with
/// button 0 (the left button too) is a touch. A cancel releases like an up and ends its touch as Canceled.
/// </summary>
public sealed class InputState
{
    public const int MouseButtonCount = 3;

    private readonly Engine _engine;
    private readonly object _gate = new();
    private readonly Queue<Pending> _queue = new();
    private readonly HashSet<(int Kind, int Id)> _changedThisFrame = [];
    private bool _keyWentDownThisFrame;
    private readonly bool[] _buttonHeld = new bool[MouseButtonCount];
    private readonly bool[] _buttonDown = new bool[MouseButtonCount];
    private readonly bool[] _buttonUp = new bool[MouseButtonCount];
    private readonly HashSet<KeyCode> _keysHeld = [];
    private readonly HashSet<KeyCode> _keysDown = [];
    private readonly HashSet<KeyCode> _keysUp = [];
    private readonly List<Touch> _touches = [];
    private readonly List<IPointerTarget> _targets = [];

    private const int ButtonControl = 0;
    private const int KeyControl = 1;
    private const int TouchControl = 2;
    private const int PointerControl = 3;

    private readonly record struct Pending(PointerEvent Pointer, KeyEvent Key, bool IsKey);

    internal InputState(Engine engine) => _engine = engine;

    internal Screen Screen => _engine.Screen;

    /// <summary>The primary pointer in screen pixels, origin bottom left.</summary>
    public Vector2 mousePosition { get; private set; }

    /// <summary>When off, only pointer 0 is heard; further fingers are ignored.</summary>
    public bool multiTouchEnabled { get; set; } = true;

    public int touchCount => _touches.Count;

    public bool anyKey => _keysHeld.Count > 0 || _buttonHeld.Contains(true);

    /// <summary>A key or mouse button went down this frame.</summary>
    public bool anyKeyDown => _keysDown.Count > 0 || _buttonDown.Contains(true);

    /// <summary>Whether the last press of the primary pointer landed on a screen element.</summary>
    public bool pressBeganOverUI { get; private set; }

    /// <summary>Presses of any pointer (a mouse button or a finger) taken since the start.</summary>
    public int pointerPresses { get; private set; }

    /// <summary>Key presses taken since the start.</summary>
    public int keyPresses { get; private set; }

    /// <summary>The primary pointer's last release was a cancel (it left the window or was interrupted), not a tap.</summary>
    public bool releaseCanceled { get; private set; }

    /// <summary>Queues an event; thread-safe. It takes effect at the start of the next frame.</summary>
    public void Feed(PointerEvent e)
    {
        lock (_gate)
        {
            _queue.Enqueue(new Pending(e, default, false));
        }
    }

    public void Feed(KeyEvent e)
    {
        lock (_gate)
        {
            _queue.Enqueue(new Pending(default, e, true));
        }
    }

    public bool GetMouseButton(int button) => IsButton(button) && _buttonHeld[button];

    public bool GetMouseButtonDown(int button) => IsButton(button) && _buttonDown[button];

    public bool GetMouseButtonUp(int button) => IsButton(button) && _buttonUp[button];

    public bool GetKey(KeyCode key) => _keysHeld.Contains(key);

    public bool GetKeyDown(KeyCode key) => _keysDown.Contains(key);

    public bool GetKeyUp(KeyCode key) => _keysUp.Contains(key);

    /// <summary>The touch at <paramref name="index"/> (0..touchCount-1); out of range gives an ended touch and an error line.</summary>
    public Touch GetTouch(int index)
    {
        if (index < 0 || index >= _touches.Count)
        {
            _engine.Console.LogError($"GetTouch({index}) is out of range; there are {_touches.Count} touches.");
            return new Touch(-1, mousePosition, Vector2.Zero, TouchPhase.Ended);
        }
        return _touches[index];
    }

    public IReadOnlyList<Touch> touches => _touches;

    public void AddPointerTarget(IPointerTarget target)
    {
        if (!_targets.Contains(target))
        {
            _targets.Add(target);
        }
    }

    public void RemovePointerTarget(IPointerTarget target) => _targets.Remove(target);

    /// <summary>True when a screen element lies under the primary pointer; scene taps there belong to the screen.</summary>
    public bool IsPointerOverUI() => IsPointerOverUI(mousePosition);

    public bool IsPointerOverUI(Vector2 screenPosition)
    {
        var targets = SnapshotTargets(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var t = targets[i];
                try
                {
                    if (t.HitTest(screenPosition))
                    {
                        return true;
                    }
                }
                catch (Exception ex)
                {
                    _engine.Console.LogException(ex, $"{t.GetType().Name}.HitTest");
                }
            }
            return false;
        }
        finally
        {
            ReturnTargets(targets, count);
        }
    }

    // Targets may come and go while they are called, so each pass walks a copy: a pooled one, since this runs
    // for every pointer event. Passes nest (a target's answer can ask again), so each has its own.
    private IPointerTarget[] SnapshotTargets(out int count)
    {
        count = _targets.Count;
        var copy = ArrayPool<IPointerTarget>.Shared.Rent(Math.Max(1, count));
        _targets.CopyTo(copy);
        return copy;
    }

    private static void ReturnTargets(IPointerTarget[] copy, int count)
    {
        Array.Clear(copy, 0, count);
        ArrayPool<IPointerTarget>.Shared.Return(copy);
    }

    private int TouchIndexOf(int fingerId)
    {
        for (int i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].fingerId == fingerId)
            {
                return i;
            }
        }
        return -1;
    }

    private bool IsButton(int button)
    {
        if ((uint)button < MouseButtonCount)
        {
            return true;
        }
        _engine.Console.LogError($"Mouse button {button} does not exist; use 0..{MouseButtonCount - 1}.");
        return false;
    }

    internal void BeginFrame()
    {
        Array.Clear(_buttonDown);
        Array.Clear(_buttonUp);
        _keysDown.Clear();
        _keysUp.Clear();
        _changedThisFrame.Clear();
        _keyWentDownThisFrame = false;
        _touches.RemoveAll(t => t.phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (int i = 0; i < _touches.Count; i++)
        {
            _touches[i] = _touches[i] with { phase = TouchPhase.Stationary, deltaPosition = Vector2.Zero };
        }
        lock (_gate)
        {
            // Stop at the first event that would change a control twice; it and all after it wait a frame.
            while (_queue.TryPeek(out var next) && TryApply(next))
            {
                _queue.Dequeue();
            }
        }
    }

    internal void EndFrame()
    {
    }

    private bool TryApply(Pending p) => p.IsKey ? TryApplyKey(p.Key) : TryApplyPointer(p.Pointer);

    private bool TryApplyKey(KeyEvent e)
    {
        if (e.key == KeyCode.None || _keysHeld.Contains(e.key) == e.down)
        {
            return true;
        }
        // A key let go after another went down waits for the next frame, so a modifier typed with a key (Shift+Tab)
        // is still held in the frame that key goes down.
        if ((!e.down && _keyWentDownThisFrame) || !_changedThisFrame.Add((KeyControl, (int)e.key)))
        {
            return false;
        }
        _keyWentDownThisFrame |= e.down;
        if (e.down)
        {
            _keysHeld.Add(e.key);
            _keysDown.Add(e.key);
            keyPresses++;
        }
        else
        {
            _keysHeld.Remove(e.key);
            _keysUp.Add(e.key);
        }
        return true;
    }

    private bool TryApplyPointer(PointerEvent e)
    {
        if (e.pointerId != 0 && !multiTouchEnabled)
        {
            return true;
        }
        bool drivesMouse = e.pointerId == 0 && (uint)e.button < MouseButtonCount;
        bool drivesTouch = e.button == 0;
        int touchIndex = TouchIndexOf(e.pointerId);
        if (!_engine.Screen.ContainsWindowPoint(e.windowPosition))
        {
            // Outside the window nothing is touched: presses and moves there are dropped, and a release there
            // lets go of the press without a tap, where the pointer last was inside.
            bool held = (drivesMouse && _buttonHeld[e.button]) || (drivesTouch && touchIndex >= 0);
            if (e.phase is PointerPhase.Down or PointerPhase.Move || !held)
            {
                return true;
            }
            var last = e.pointerId == 0 ? mousePosition : touchIndex >= 0 ? _touches[touchIndex].position : mousePosition;
            e = e with { phase = PointerPhase.Cancel, windowPosition = _engine.Screen.ToWindow(last) };
        }
        var screen = _engine.Screen.FromWindow(e.windowPosition);

        if (e.phase == PointerPhase.Move)
        {
            // After a press or release this frame, later moves wait, so the edge is seen where it happened.
            if (_changedThisFrame.Contains((PointerControl, e.pointerId)))
            {
                return false;
            }
            if (e.pointerId == 0)
            {
                mousePosition = screen;
            }
            if (touchIndex >= 0 && drivesTouch)
            {
                var t = _touches[touchIndex];
                var phase = t.phase is TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved;
                _touches[touchIndex] = t with { position = screen, deltaPosition = t.deltaPosition + (screen - t.position), phase = phase };
            }
            Deliver(e, screen);
            return true;
        }

        bool press = e.phase == PointerPhase.Down;
        bool mouseChanges = drivesMouse && _buttonHeld[e.button] != press;
        bool touchChanges = drivesTouch && (touchIndex >= 0) != press;
        if ((mouseChanges && _changedThisFrame.Contains((ButtonControl, e.button)))
            || (touchChanges && _changedThisFrame.Contains((TouchControl, e.pointerId))))
        {
            return false;
        }
        if (e.pointerId == 0)
        {
            mousePosition = screen;
        }
        if (press && (mouseChanges || touchChanges))
        {
            pointerPresses++;
        }
        if (mouseChanges)
        {
            _changedThisFrame.Add((ButtonControl, e.button));
            _buttonHeld[e.button] = press;
            (press ? _buttonDown : _buttonUp)[e.button] = true;
        }
        if (touchChanges)
        {
            _changedThisFrame.Add((TouchControl, e.pointerId));
            if (press)
            {
                _touches.Add(new Touch(e.pointerId, screen, Vector2.Zero, TouchPhase.Began));
            }
            else
            {
                var t = _touches[touchIndex];
                var phase = e.phase == PointerPhase.Cancel ? TouchPhase.Canceled : TouchPhase.Ended;
                _touches[touchIndex] = t with { position = screen, deltaPosition = t.deltaPosition + (screen - t.position), phase = phase };
            }
        }
        if (press && e.pointerId == 0 && e.button == 0)
        {
            pressBeganOverUI = IsPointerOverUI(screen);
        }
        if (!press && mouseChanges && e.button == 0)
        {
            releaseCanceled = e.phase == PointerPhase.Cancel;
        }
        if (mouseChanges || touchChanges)
        {
            _changedThisFrame.Add((PointerControl, e.pointerId));
            Deliver(e, screen);
        }
        return true;
    }

    private void Deliver(PointerEvent e, Vector2 screen)
    {
        if (e.button != 0)
        {
            return;
        }
        var targets = SnapshotTargets(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var t = targets[i];
                try
                {
                    t.OnPointer(e.phase, e.pointerId, screen);
                }
                catch (Exception ex)
                {
                    _engine.Console.LogException(ex, $"{t.GetType().Name}.OnPointer");
                }
            }
        }
        finally
        {
            ReturnTargets(targets, count);
        }
    }
}
