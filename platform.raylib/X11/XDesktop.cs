using DipDye.Platform.Raylib.Desktop;

namespace DipDye.Platform.Raylib.X11;

/// <summary>What the X display says of the desktop: its size, and the work area its window manager leaves free of panels.</summary>
internal static class XDesktop
{
    /// <summary>The whole X screen and the work area of the current desktop (the whole screen without a window manager); null without X.</summary>
    public static (PixelRect Screen, PixelRect? WorkArea)? Read()
    {
        IntPtr display;
        try
        {
            display = Xlib.XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (display == IntPtr.Zero)
        {
            return null;
        }
        try
        {
            int screen = Xlib.XDefaultScreen(display);
            var whole = new PixelRect(0, 0, Xlib.XDisplayWidth(display, screen), Xlib.XDisplayHeight(display, screen));
            nuint root = Xlib.XDefaultRootWindow(display);
            // Four numbers (x, y, width, height) for each virtual desktop.
            var areas = Xlib.Cardinals(display, root, "_NET_WORKAREA");
            var desktop = Xlib.Cardinals(display, root, "_NET_CURRENT_DESKTOP");
            int at = desktop is [var d] && d >= 0 && (d + 1) * 4 <= areas.Length ? (int)d * 4 : 0;
            PixelRect? work = areas.Length >= at + 4 && areas[at + 2] > 0 && areas[at + 3] > 0
                ? new PixelRect((int)areas[at], (int)areas[at + 1], (int)areas[at + 2], (int)areas[at + 3])
                : null;
            return (whole, work);
        }
        finally
        {
            Xlib.XCloseDisplay(display);
        }
    }
}
