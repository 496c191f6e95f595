namespace DipDye.Platform.Raylib.Desktop;

/// <summary>The desktop's screens as the window library and the X display see them, once the window library has started.</summary>
internal static class DesktopScreens
{
    /// <summary>Every monitor, with its part of the desktop's work area; the whole X screen when no monitor is reported.</summary>
    public static List<DesktopScreen> Read()
    {
        var x = X11.XDesktop.Read();
        var screens = new List<DesktopScreen>();
        int count = Raylib_cs.Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var at = Raylib_cs.Raylib.GetMonitorPosition(i);
            var bounds = new PixelRect((int)at.X, (int)at.Y, Raylib_cs.Raylib.GetMonitorWidth(i), Raylib_cs.Raylib.GetMonitorHeight(i));
            if (bounds.Width > 0 && bounds.Height > 0)
            {
                screens.Add(new DesktopScreen(bounds, WorkPart(bounds, x?.WorkArea)));
            }
        }
        if (screens.Count == 0 && x is { } desktop && desktop.Screen.Width > 0)
        {
            screens.Add(new DesktopScreen(desktop.Screen, WorkPart(desktop.Screen, desktop.WorkArea)));
        }
        return screens;
    }

    // The work area spans every monitor of a desktop; each monitor keeps the part of it that lies on it.
    private static PixelRect WorkPart(PixelRect monitor, PixelRect? work) =>
        work is { } w && monitor.Intersect(w) is { Width: > 0 } part ? part : monitor;
}
