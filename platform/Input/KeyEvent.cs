namespace DipDye.Platform;

/// <summary>A key going down or up, as the window reports it.</summary>
public readonly record struct KeyEvent(KeyCode key, bool down)
{
    public static KeyEvent Press(KeyCode key) => new(key, true);

    public static KeyEvent Release(KeyCode key) => new(key, false);
}
