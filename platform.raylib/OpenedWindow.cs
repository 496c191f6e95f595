using DipDye.Platform.Raylib.Desktop;
using Raylib_cs;

namespace DipDye.Platform.Raylib;

/// <summary>
/// The desktop window with its GL context, on the thread that opens it. Opening takes a few hundred milliseconds,
/// so a game may open it before its engine exists and build the engine on another thread meanwhile; the host then
/// runs in the window it is given (<see cref="WindowHost.Run(OpenedWindow?)"/>). It opens hidden, is given its place
/// (<see cref="WindowPlacement"/>) and only then shows, so it never flashes up at another size.
/// </summary>
public sealed class OpenedWindow
{
    private OpenedWindow(bool isOpen, bool withoutMultisampling, IReadOnlyList<string> notes, PixelRect placed = default)
    {
        IsOpen = isOpen;
        WithoutMultisampling = withoutMultisampling;
        Notes = notes;
        Placed = placed;
    }

    /// <summary>Where the window was put, and its size, out of fullscreen.</summary>
    public PixelRect Placed { get; }

    /// <summary>False when no usable OpenGL 3.3 display answered.</summary>
    public bool IsOpen { get; }

    /// <summary>Multisampling was asked for but the display has none: the window draws without it.</summary>
    public bool WithoutMultisampling { get; }

    /// <summary>Lines for the log about how the window was placed (a kept state that could not be read, a size raised).</summary>
    public IReadOnlyList<string> Notes { get; }

    /// <summary>Opens the window the options describe, with 4x multisampling when asked and available.</summary>
    public static OpenedWindow Open(WindowHostOptions options)
    {
        var notes = new List<string>();
        WindowState? saved = null;
        if (options.StateFile is { } file)
        {
            saved = WindowStateFile.Load(file, out var problem);
            if (problem is not null)
            {
                notes.Add($"window: {file} cannot be read ({problem}); the window opens as new");
            }
        }
        if (options.Size is { } asked && WindowPlacement.AtLeastMinimum(asked) is var least && least != asked)
        {
            notes.Add($"window: the size asked for, {asked.Width}x{asked.Height}, is below the smallest window whose texts stay readable; "
                + $"opening {least.Width}x{least.Height}");
        }
        var first = WindowPlacement.AtLeastMinimum(options.Size ?? (saved is { } s ? (s.Windowed.Width, s.Windowed.Height)
            : (WindowPlacement.DefaultWidth, WindowPlacement.DefaultHeight)));
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow;
        foreach (var msaa in options.Msaa ? new[] { true, false } : [false])
        {
            Raylib_cs.Raylib.SetConfigFlags(msaa ? flags | ConfigFlags.Msaa4xHint : flags);
            Raylib_cs.Raylib.InitWindow(first.Width, first.Height, options.Title);
            if (Raylib_cs.Raylib.IsWindowReady())
            {
                Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
                var place = WindowPlacement.Choose(DesktopScreens.Read(), Raylib_cs.Raylib.GetCurrentMonitor(), saved, options.Size);
                Place(place);
                return new OpenedWindow(true, options.Msaa && !msaa, notes, place.Windowed);
            }
        }
        return new OpenedWindow(false, false, notes);
    }

    private static void Place(WindowState place)
    {
        Raylib_cs.Raylib.SetWindowMinSize(WindowPlacement.MinimumWidth, WindowPlacement.MinimumHeight);
        Raylib_cs.Raylib.SetWindowSize(place.Windowed.Width, place.Windowed.Height);
        Raylib_cs.Raylib.SetWindowPosition(place.Windowed.X, place.Windowed.Y);
        Raylib_cs.Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (place.Fullscreen)
        {
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>Closes a window no host will run in (the game failed to start).</summary>
    public void Close()
    {
        if (IsOpen && Raylib_cs.Raylib.IsWindowReady())
        {
            Raylib_cs.Raylib.CloseWindow();
        }
    }
}
