namespace DipDye.Platform.Raylib.Desktop;

/// <summary>Where the window stood and how big it was when not fullscreen, and whether it was fullscreen.</summary>
public sealed record WindowState(PixelRect Windowed, bool Fullscreen);
