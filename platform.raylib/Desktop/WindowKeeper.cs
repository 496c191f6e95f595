using Raylib_cs;

namespace DipDye.Platform.Raylib.Desktop;

/// <summary>
/// The window's desktop habits while it runs: F11 and Alt+Enter toggle fullscreen (borderless, at the screen's own
/// mode), the window never gets smaller than the least readable size, and its place, size and fullscreen state are
/// written to the state file when the game ends.
/// </summary>
internal sealed class WindowKeeper(Engine engine, string? stateFile, PixelRect placed)
{
    private readonly HashSet<nuint> _held = [];
    private PixelRect _windowed = placed;

    public static bool IsFullscreen => Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Once a frame, before the engine steps: the keys since the last frame (the window system's, in order, or null
    /// where it has none), then the size.
    /// </summary>
    public void Frame(IReadOnlyList<(nuint Keysym, bool Down)>? keys)
    {
        if (FullscreenAsked(keys))
        {
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
            engine.Console.Log(IsFullscreen ? "window: fullscreen" : $"window: back to {_windowed}");
        }
        if (IsFullscreen || Raylib_cs.Raylib.IsWindowMinimized())
        {
            return;
        }
        int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        // A window manager keeps to the least size the window asked for; without one the host holds it there itself.
        var least = WindowPlacement.AtLeastMinimum((w, h));
        if (least != (w, h))
        {
            Raylib_cs.Raylib.SetWindowSize(least.Width, least.Height);
            return;
        }
        var at = Raylib_cs.Raylib.GetWindowPosition();
        _windowed = new PixelRect((int)at.X, (int)at.Y, w, h);
    }

    /// <summary>Whether F11 or Alt+Enter was pressed (not repeated) in the window since the last frame, an odd number of times.</summary>
    private bool FullscreenAsked(IReadOnlyList<(nuint Keysym, bool Down)>? keys)
    {
        if (keys is null)
        {
            // Once-a-frame state: a key pressed and let go between two frames is missed here.
            bool alt = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightAlt);
            return Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11)
                || (alt && (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.KpEnter)));
        }
        bool focused = Raylib_cs.Raylib.IsWindowFocused();
        bool toggle = false;
        foreach (var (key, down) in keys)
        {
            bool repeat = down && !_held.Add(key);
            if (!down)
            {
                _held.Remove(key);
            }
            if (!down || repeat || !focused)
            {
                continue;
            }
            if (key == X11.KeySymbols.F11 || (X11.KeySymbols.IsEnter(key) && _held.Any(X11.KeySymbols.IsAlt)))
            {
                toggle = !toggle;
            }
        }
        return toggle;
    }

    /// <summary>Keeps the state for the next start; a file that cannot be written costs one line.</summary>
    public void Save()
    {
        if (stateFile is null)
        {
            return;
        }
        if (WindowStateFile.Save(stateFile, new WindowState(_windowed, IsFullscreen)) is { } problem)
        {
            engine.Console.LogWarning($"window: cannot keep the window's place in {stateFile} ({problem}); the next start opens as new");
        }
    }
}
