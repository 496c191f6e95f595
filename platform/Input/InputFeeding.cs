using System.Numerics;

namespace DipDye.Platform;

/// <summary>Shortcuts for hosts, the demo player and tests that drive input.</summary>
public static class InputFeeding
{
    /// <summary>Press and release at a window point; the press lands this frame, the release the next.</summary>
    public static InputState Tap(this InputState input, Vector2 windowPosition, int pointerId = 0)
    {
        input.Feed(new PointerEvent(PointerPhase.Down, windowPosition, pointerId));
        input.Feed(new PointerEvent(PointerPhase.Up, windowPosition, pointerId));
        return input;
    }

    /// <summary>A tap at a point given in screen pixels (origin bottom left), such as <c>camera.WorldToScreenPoint</c> returns.</summary>
    public static InputState TapScreen(this InputState input, Vector2 screenPosition) =>
        input.Tap(input.Screen.ToWindow(screenPosition));

    public static InputState PressKey(this InputState input, KeyCode key)
    {
        input.Feed(KeyEvent.Press(key));
        input.Feed(KeyEvent.Release(key));
        return input;
    }
}
