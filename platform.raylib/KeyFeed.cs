using Raylib_cs;

namespace DipDye.Platform.Raylib;

/// <summary>
/// Feeds the window's key presses and releases to the engine's input. Where the window system's own key events can
/// be had they come in the order they were typed, so a Shift let go just before the next Tab never turns that Tab
/// backwards. Otherwise presses come from the window's queue of keys pressed since the last frame, so a key pressed
/// and let go between two frames still arrives, followed by its release; only the releases are guessed then.
/// </summary>
public sealed class KeyFeed(Engine engine)
{
    private static readonly Dictionary<KeyboardKey, KeyCode> Codes = BuildCodes();

    private readonly HashSet<KeyboardKey> _held = [];
    private readonly List<KeyboardKey> _gone = [];
    private readonly HashSet<nuint> _heldSymbols = [];
    private bool _altAtLastPoll;

    /// <summary>
    /// The keys since the last frame in the order they went down and up, as X key symbols; they count only while the
    /// window has the keyboard. A key already held when it goes down again is the keyboard's repeat, not a press.
    /// </summary>
    internal void Feed(IReadOnlyList<(nuint Keysym, bool Down)> keys, bool focused)
    {
        if (!focused)
        {
            return;
        }
        foreach (var (keysym, down) in keys)
        {
            if (down)
            {
                bool alt = _heldSymbols.Any(X11.KeySymbols.IsAlt);
                // Alt+Enter is the window's (fullscreen), not a press of what the game has in focus.
                if (alt && X11.KeySymbols.IsEnter(keysym))
                {
                    continue;
                }
                bool codeHeld = HeldCode(keysym, out var code);
                if (_heldSymbols.Add(keysym) && code != KeyCode.None && !codeHeld)
                {
                    engine.Input.Feed(KeyEvent.Press(code));
                }
            }
            else if (_heldSymbols.Remove(keysym) && !HeldCode(keysym, out var code) && code != KeyCode.None)
            {
                engine.Input.Feed(KeyEvent.Release(code));
            }
        }
    }

    /// <summary>The game's code for a key symbol, and whether another held key (the other hand's Shift) gives it too.</summary>
    private bool HeldCode(nuint keysym, out KeyCode code)
    {
        if (!X11.KeySymbols.TryGetCode(keysym, out code))
        {
            code = KeyCode.None;
            return false;
        }
        foreach (var other in _heldSymbols)
        {
            if (other != keysym && X11.KeySymbols.TryGetCode(other, out var otherCode) && otherCode == code)
            {
                return true;
            }
        }
        return false;
    }

    public void Poll()
    {
        bool altNow = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // An Alt held at the last poll may have been let go just after the Enter it went with.
        bool alt = altNow || _altAtLastPoll;
        _altAtLastPoll = altNow;
        for (int k = Raylib_cs.Raylib.GetKeyPressed(); k != 0; k = Raylib_cs.Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            alt |= key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt;
            // Alt+Enter is the window's (fullscreen), not a press of what the game has in focus.
            if (!Codes.TryGetValue(key, out var code) || (alt && code == KeyCode.Return))
            {
                continue;
            }
            if (!_held.Add(key))
            {
                // Pressed again before this poll saw it go up: it went up in between.
                engine.Input.Feed(KeyEvent.Release(code));
            }
            engine.Input.Feed(KeyEvent.Press(code));
        }
        _gone.Clear();
        foreach (var key in _held)
        {
            if (!Raylib_cs.Raylib.IsKeyDown(key))
            {
                _gone.Add(key);
            }
        }
        foreach (var key in _gone)
        {
            _held.Remove(key);
            engine.Input.Feed(KeyEvent.Release(Codes[key]));
        }
    }

    /// <summary>Lets go of every held key (the window lost the focus and will not see their releases).</summary>
    public void ReleaseAll()
    {
        foreach (var key in _held)
        {
            engine.Input.Feed(KeyEvent.Release(Codes[key]));
        }
        _held.Clear();
        var codes = new HashSet<KeyCode>();
        foreach (var keysym in _heldSymbols)
        {
            if (X11.KeySymbols.TryGetCode(keysym, out var code) && codes.Add(code))
            {
                engine.Input.Feed(KeyEvent.Release(code));
            }
        }
        _heldSymbols.Clear();
    }

    private static Dictionary<KeyboardKey, KeyCode> BuildCodes()
    {
        var codes = new Dictionary<KeyboardKey, KeyCode>
        {
            [KeyboardKey.Escape] = KeyCode.Escape,
            [KeyboardKey.Space] = KeyCode.Space,
            [KeyboardKey.Enter] = KeyCode.Return,
            [KeyboardKey.KpEnter] = KeyCode.Return,
            [KeyboardKey.Backspace] = KeyCode.Backspace,
            [KeyboardKey.Tab] = KeyCode.Tab,
            // One shift and one control for the game: either hand's key.
            [KeyboardKey.LeftShift] = KeyCode.LeftShift,
            [KeyboardKey.RightShift] = KeyCode.LeftShift,
            [KeyboardKey.LeftControl] = KeyCode.LeftControl,
            [KeyboardKey.RightControl] = KeyCode.LeftControl,
            [KeyboardKey.Left] = KeyCode.LeftArrow,
            [KeyboardKey.Right] = KeyCode.RightArrow,
            [KeyboardKey.Up] = KeyCode.UpArrow,
            [KeyboardKey.Down] = KeyCode.DownArrow,
        };
        for (int i = 0; i < 10; i++)
        {
            codes[KeyboardKey.Zero + i] = KeyCode.Alpha0 + i;
        }
        for (int i = 0; i < 26; i++)
        {
            codes[KeyboardKey.A + i] = KeyCode.A + i;
        }
        for (int i = 0; i < 12; i++)
        {
            codes[KeyboardKey.F1 + i] = KeyCode.F1 + i;
        }
        return codes;
    }
}
