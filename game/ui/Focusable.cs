using DipDye.Platform;

namespace DipDye.Game;

/// <summary>One thing a key can press: the object, where it shows on screen (pixels, origin bottom left) and the press.</summary>
public readonly record struct Focusable(GameObject target, UIRect screenRect, Action press);
