using System.Numerics;
using System.Runtime.InteropServices;

namespace DipDye.Platform.Raylib.X11;

/// <summary>
/// Every press, release and move of the pointer over the game's window, in the order the X server sends them, read
/// through the input extension on a second connection beside the window library's. The window library keeps only
/// each button's state once a frame, which loses a press and release that both fall between two frames. The keys
/// come too, as the raw events every client may hear, so a quick F11 or Alt+Enter is not lost either; the window
/// library still gets them as before.
/// </summary>
internal sealed unsafe class XInputEvents : IWindowPointerEvents, IDisposable
{
    private readonly IntPtr _display;
    private readonly nuint _window;
    private readonly int _opcode;
    private readonly List<(nuint Keysym, bool Down)> _keys = [];
    private readonly List<PointerEvent> _pointer = [];

    private XInputEvents(IntPtr display, nuint window, int opcode)
    {
        _display = display;
        _window = window;
        _opcode = opcode;
    }

    /// <summary>Listens on this process's window, or gives null and why not (no X display, no input extension 2.0, no window found).</summary>
    public static XInputEvents? Open(out string whyNot)
    {
        IntPtr display;
        try
        {
            display = Xlib.XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            whyNot = "the X client library cannot be loaded";
            return null;
        }
        if (display == IntPtr.Zero)
        {
            whyNot = "no X display";
            return null;
        }
        whyNot = Listen(display, out var pointer);
        if (pointer is null)
        {
            Xlib.XCloseDisplay(display);
        }
        return pointer;
    }

    private static string Listen(IntPtr display, out XInputEvents? pointer)
    {
        pointer = null;
        if (Xlib.XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
        {
            return "the X server has no input extension";
        }
        // 2.1 hears raw key events while another client holds the keyboard too.
        int major = 2, minor = 2;
        try
        {
            if (Xlib.XIQueryVersion(display, ref major, ref minor) != Xlib.Success || major < 2)
            {
                return $"the X server's input extension is {major}.{minor}, not 2";
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "libXi.so.6 cannot be loaded";
        }
        // Windows come and go while they are listed: one closed in between is skipped, not an error that ends the game.
        nuint window = XErrors.Counted(display, () => FindWindow(display, Xlib.XDefaultRootWindow(display), Environment.ProcessId, depth: 0), out _);
        if (window == 0)
        {
            return "the game's window was not found on the X display";
        }
        if (!Select(display, window))
        {
            return "the X server refused the pointer events of the game's window";
        }
        pointer = new XInputEvents(display, window, opcode);
        return "";
    }

    /// <summary>The window this process shows (by its _NET_WM_PID), below a window manager's frame too.</summary>
    private static nuint FindWindow(IntPtr display, nuint parent, int pid, int depth)
    {
        if (depth > 4 || Xlib.XQueryTree(display, parent, out _, out _, out IntPtr children, out uint count) == 0)
        {
            return 0;
        }
        try
        {
            for (int i = 0; i < count; i++)
            {
                var child = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (Xlib.Cardinals(display, child, "_NET_WM_PID") is [var owner] && owner == pid)
                {
                    return child;
                }
            }
            for (int i = 0; i < count; i++)
            {
                var found = FindWindow(display, (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size), pid, depth + 1);
                if (found != 0)
                {
                    return found;
                }
            }
            return 0;
        }
        finally
        {
            if (children != IntPtr.Zero)
            {
                Xlib.XFree(children);
            }
        }
    }

    /// <summary>
    /// Asks for the master pointer's presses, releases and moves over the window, and the raw keys on the root window;
    /// false when the server answers with an error.
    /// </summary>
    private static bool Select(IntPtr display, nuint window)
    {
        XErrors.Counted(display, () =>
        {
            SelectOn(display, window, Xlib.XI_ButtonPress, Xlib.XI_ButtonRelease, Xlib.XI_Motion);
            SelectOn(display, Xlib.XDefaultRootWindow(display), Xlib.XI_RawKeyPress, Xlib.XI_RawKeyRelease);
            return true;
        }, out int errors);
        return errors == 0;
    }

    private static void SelectOn(IntPtr display, nuint window, params int[] types)
    {
        byte* bits = stackalloc byte[4];
        bits[0] = bits[1] = bits[2] = bits[3] = 0;
        foreach (int type in types)
        {
            bits[type >> 3] |= (byte)(1 << (type & 7));
        }
        var mask = new Xlib.XIEventMask { deviceid = Xlib.XIAllMasterDevices, mask_len = 4, mask = (IntPtr)bits };
        Xlib.XISelectEvents(display, window, ref mask, 1);
    }

    /// <summary>The keys pressed and released anywhere on the display since the last call (as X key symbols), oldest first.</summary>
    public void TakeKeys(List<(nuint Keysym, bool Down)> into)
    {
        Pump();
        into.AddRange(_keys);
        _keys.Clear();
    }

    public void Read(List<PointerEvent> into)
    {
        Pump();
        into.AddRange(_pointer);
        _pointer.Clear();
    }

    private void Pump()
    {
        while (Xlib.XPending(_display) > 0)
        {
            Xlib.XNextEvent(_display, out var e);
            if (e.type != Xlib.GenericEvent || e.extension != _opcode || Xlib.XGetEventData(_display, ref e) == 0)
            {
                continue;
            }
            try
            {
                // A raw event begins as a device event does, up to the key it names.
                var d = (Xlib.XIDeviceEvent*)e.data;
                if (e.evtype is Xlib.XI_RawKeyPress or Xlib.XI_RawKeyRelease)
                {
                    _keys.Add((Xlib.XkbKeycodeToKeysym(_display, (byte)d->detail, 0, 0), e.evtype == Xlib.XI_RawKeyPress));
                    continue;
                }
                if (d->@event != _window)
                {
                    continue;
                }
                var at = new Vector2((float)d->event_x, (float)d->event_y);
                switch (e.evtype)
                {
                    case Xlib.XI_Motion:
                        _pointer.Add(new PointerEvent(PointerPhase.Move, at));
                        break;
                    // Only the left button presses; the wheel's steps come as buttons 4 to 7.
                    case Xlib.XI_ButtonPress when d->detail == 1:
                        _pointer.Add(new PointerEvent(PointerPhase.Down, at));
                        break;
                    case Xlib.XI_ButtonRelease when d->detail == 1:
                        _pointer.Add(new PointerEvent(PointerPhase.Up, at));
                        break;
                }
            }
            finally
            {
                Xlib.XFreeEventData(_display, ref e);
            }
        }
    }

    public void Dispose() => Xlib.XCloseDisplay(_display);
}
