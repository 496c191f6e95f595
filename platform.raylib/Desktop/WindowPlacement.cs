namespace DipDye.Platform.Raylib.Desktop;

/// <summary>
/// Where the first window opens and how big: the last run's place when it is still on a screen, else centred in the
/// work area, at the default shape scaled down to fit it with a margin; never below the smallest size at which the
/// game's texts stay readable. A size asked for on the command line wins over both, down to that smallest size.
/// </summary>
public static class WindowPlacement
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>
    /// A third of the canvases' 1080x1920 reference: any window at least this wide and this high draws them at a third
    /// or more, where the smallest text (33 units) is 11 px high.
    /// </summary>
    public const int MinimumWidth = 360;
    public const int MinimumHeight = 640;

    /// <summary>The least part of a window that must lie on one screen for its old place to be used again.</summary>
    public const int LeastVisible = 64;

    /// <summary>The room kept free around a fitted window, as a share of the work area's shorter side, on each edge.</summary>
    public const double MarginShare = 0.05;

    /// <param name="screens">The desktop's screens, the first one first.</param>
    /// <param name="current">The screen the window system opened the window on.</param>
    /// <param name="saved">The last run's state, if any was kept.</param>
    /// <param name="asked">A size asked for on the command line.</param>
    public static WindowState Choose(IReadOnlyList<DesktopScreen> screens, int current, WindowState? saved, (int Width, int Height)? asked)
    {
        if (screens.Count == 0)
        {
            var (w, h) = AtLeastMinimum(asked ?? (saved is { } s ? (s.Windowed.Width, s.Windowed.Height) : (DefaultWidth, DefaultHeight)));
            return new WindowState(new PixelRect(saved?.Windowed.X ?? 0, saved?.Windowed.Y ?? 0, w, h), asked is null && saved?.Fullscreen == true);
        }
        current = Math.Clamp(current, 0, screens.Count - 1);
        bool fullscreen = asked is null && saved?.Fullscreen == true;
        if (saved is { } last && Holding(screens, last.Windowed) is int at)
        {
            var (w, h) = AtLeastMinimum(asked ?? (last.Windowed.Width, last.Windowed.Height));
            var kept = last.Windowed with { Width = w, Height = h };
            // Kept where it was, unless the screen has shrunk under it since (a lower resolution, a dock undocked).
            var work = screens[at].WorkArea;
            if (asked is not null || (kept.Width <= work.Width && kept.Height <= work.Height))
            {
                return new WindowState(kept, fullscreen);
            }
            return new WindowState(Centre(AtLeastMinimum(Fit((kept.Width, kept.Height), work)), work), fullscreen);
        }
        // Off every screen the first one takes it; a new window opens where the window system put it.
        var screen = saved is null ? screens[current] : screens[0];
        var size = asked ?? Fit(saved is { } old ? (old.Windowed.Width, old.Windowed.Height) : (DefaultWidth, DefaultHeight), screen.WorkArea);
        return new WindowState(Centre(AtLeastMinimum(size), screen.WorkArea), fullscreen);
    }

    /// <summary>The size scaled down, keeping its shape, to fit the work area less its margins; never scaled up.</summary>
    public static (int Width, int Height) Fit((int Width, int Height) size, PixelRect work)
    {
        int margin = (int)Math.Round(MarginShare * Math.Min(work.Width, work.Height));
        double room = Math.Min((work.Width - 2.0 * margin) / size.Width, (work.Height - 2.0 * margin) / size.Height);
        double k = Math.Min(1, room);
        return ((int)Math.Floor(size.Width * k), (int)Math.Floor(size.Height * k));
    }

    public static (int Width, int Height) AtLeastMinimum((int Width, int Height) size) =>
        (Math.Max(size.Width, MinimumWidth), Math.Max(size.Height, MinimumHeight));

    /// <summary>Centred in the work area; a window larger than it keeps its top left corner inside.</summary>
    private static PixelRect Centre((int Width, int Height) size, PixelRect work) =>
        new(Math.Max(work.X, work.X + (work.Width - size.Width) / 2), Math.Max(work.Y, work.Y + (work.Height - size.Height) / 2), size.Width, size.Height);

    /// <summary>The screen that shows most of the window, if one shows enough of it to take hold of; else null.</summary>
    private static int? Holding(IReadOnlyList<DesktopScreen> screens, PixelRect window)
    {
        int? best = null;
        long most = 0;
        for (int i = 0; i < screens.Count; i++)
        {
            var shown = screens[i].Bounds.Intersect(window);
            long area = (long)shown.Width * shown.Height;
            if (shown.Width >= Math.Min(LeastVisible, window.Width) && shown.Height >= Math.Min(LeastVisible, window.Height) && area > most)
            {
                (best, most) = (i, area);
            }
        }
        return best;
    }
}
