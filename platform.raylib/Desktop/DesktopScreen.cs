namespace DipDye.Platform.Raylib.Desktop;

/// <summary>One screen of the desktop: all of it, and the part windows may use (without panels and docks).</summary>
public readonly record struct DesktopScreen(PixelRect Bounds, PixelRect WorkArea);
