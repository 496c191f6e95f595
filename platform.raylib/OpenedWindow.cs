using Raylib_cs;

namespace DipDye.Platform.Raylib;

/// <summary>
/// The desktop window with its GL context, on the thread that opens it. Opening takes a few hundred milliseconds,
/// so a game may open it before its engine exists and build the engine on another thread meanwhile; the host then
/// runs in the window it is given (<see cref="WindowHost.Run(OpenedWindow?)"/>).
/// </summary>
public sealed class OpenedWindow
{
    private OpenedWindow(bool isOpen, bool withoutMultisampling)
    {
        IsOpen = isOpen;
        WithoutMultisampling = withoutMultisampling;
    }

    /// <summary>False when no usable OpenGL 3.3 display answered.</summary>
    public bool IsOpen { get; }

    /// <summary>Multisampling was asked for but the display has none: the window draws without it.</summary>
    public bool WithoutMultisampling { get; }

    /// <summary>Opens the window the options describe, with 4x multisampling when asked and available.</summary>
    public static OpenedWindow Open(WindowHostOptions options)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        foreach (var msaa in options.Msaa ? new[] { true, false } : [false])
        {
            Raylib_cs.Raylib.SetConfigFlags(msaa ? flags | ConfigFlags.Msaa4xHint : flags);
            Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
            if (Raylib_cs.Raylib.IsWindowReady())
            {
                Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
                return new OpenedWindow(true, options.Msaa && !msaa);
            }
        }
        return new OpenedWindow(false, false);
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
