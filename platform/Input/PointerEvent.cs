using System.Numerics;

namespace DipDye.Platform;

public enum PointerPhase
{
    Down = 0,
    Move = 1,
    Up = 2,

    /// <summary>The pointer left without a release (window lost focus, touch interrupted).</summary>
    Cancel = 3,
}

/// <summary>
/// One pointer event as the window reports it: <paramref name="windowPosition"/> is in pixels with the
/// origin at the window's top-left corner, y growing downwards. Pointer 0 is the mouse (or the first
/// finger); other ids are further fingers. <paramref name="button"/> is the mouse button (0 left, 1 right, 2 middle).
/// </summary>
public readonly record struct PointerEvent(PointerPhase phase, Vector2 windowPosition, int pointerId = 0, int button = 0)
{
    public static PointerEvent Down(float x, float y, int pointerId = 0) => new(PointerPhase.Down, new Vector2(x, y), pointerId);

    public static PointerEvent Move(float x, float y, int pointerId = 0) => new(PointerPhase.Move, new Vector2(x, y), pointerId);

    public static PointerEvent Up(float x, float y, int pointerId = 0) => new(PointerPhase.Up, new Vector2(x, y), pointerId);
}
