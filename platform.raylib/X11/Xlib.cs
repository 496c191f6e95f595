/*
 * Binds the native X calls, constants and struct layouts that the pointer, key and desktop code
 * uses, plus Cardinals, which copies a window property into managed memory. A connection from
 * XOpenDisplay is passed to the other display calls and ends with XCloseDisplay. Events are
 * drained by XPending, XNextEvent and XGetEventData, then XFreeEventData. Each import binds on its
 * first call, so a missing library shows there as DllNotFoundException.
 */
using System.Runtime.InteropServices;

namespace DipDye.Platform.Raylib.X11;

/// <summary>
/// The few calls of the X client library and its input extension that the host needs beside the window library,
/// on a connection of its own. The libraries are the ones the window library itself loads.
/// </summary>
internal static class Xlib
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    public const int GenericEvent = 35;
    public const int XI_ButtonPress = 4;
    public const int XI_ButtonRelease = 5;
    public const int XI_Motion = 6;
    public const int XI_RawKeyPress = 13;
    public const int XI_RawKeyRelease = 14;
    public const int XIAllMasterDevices = 1;
    public const int Success = 0;

    /// <summary>An event as the library hands it out: 24 longs, read here only as a generic event's cookie.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    public struct XEvent
    {
        /// <summary>
        /// Offsets follow the 64-bit layout: serial, send_event and display fill bytes 8 to 31 and
        /// are not read.
        /// </summary>
        [FieldOffset(0)] public int type;
        [FieldOffset(32)] public int extension;
        [FieldOffset(36)] public int evtype;
        [FieldOffset(40)] public uint cookie;
        /// <summary>
        /// Set by XGetEventData and valid only until XFreeEventData.
        /// </summary>
        [FieldOffset(48)] public IntPtr data;
    }

    /// <summary>The head of an input extension device event (press, release, motion), up to its position.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIDeviceEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        /// <summary>
        /// A button number for presses and releases, a keycode for raw keys. Raw events share the
        /// layout only up to here, so the fields below must not be read from them.
        /// </summary>
        public int detail;
        public nuint root;
        public nuint @event;
        public nuint child;
        public double root_x;
        public double root_y;
        public double event_x;
        public double event_y;
        public int flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        /// <summary>
        /// Points at mask_len bytes with one bit per event type, such as type 14 in byte 1, bit 6.
        /// The buffer must outlive the XISelectEvents call.
        /// </summary>
        public IntPtr mask;
    }

    [DllImport(X11)]
    public static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    public static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    public static extern int XPending(IntPtr display);

    [DllImport(X11)]
    public static extern int XNextEvent(IntPtr display, out XEvent e);

    [DllImport(X11)]
    public static extern int XGetEventData(IntPtr display, ref XEvent cookie);

    [DllImport(X11)]
    public static extern void XFreeEventData(IntPtr display, ref XEvent cookie);

    [DllImport(X11)]
    public static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport(X11)]
    public static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int majorOpcode, out int firstEvent, out int firstError);

    /// <summary>
    /// A nonzero result hands over children, which the caller releases with XFree; it is null when
    /// there are none.
    /// </summary>
    [DllImport(X11)]
    public static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [DllImport(X11)]
    public static extern nuint XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);

    [DllImport(X11)]
    public static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint requestedType, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr value);

    [DllImport(X11)]
    public static extern int XFree(IntPtr data);

    [DllImport(X11)]
    public static extern int XDefaultScreen(IntPtr display);

    [DllImport(X11)]
    public static extern int XDisplayWidth(IntPtr display, int screen);

    [DllImport(X11)]
    public static extern int XDisplayHeight(IntPtr display, int screen);

    /// <summary>
    /// Waits until the server has handled the requests sent so far, so their errors have reached
    /// the handler; discard 0 keeps queued events.
    /// </summary>
    [DllImport(X11)]
    public static extern int XSync(IntPtr display, int discard);

    /// <summary>
    /// The handler is process-wide; the previous one is returned so that it can be put back.
    /// </summary>
    [DllImport(X11)]
    public static extern IntPtr XSetErrorHandler(IntPtr handler);

    [DllImport(X11)]
    public static extern nuint XkbKeycodeToKeysym(IntPtr display, byte keycode, int group, int level);

    [DllImport(Xi)]
    public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport(Xi)]
    public static extern int XISelectEvents(IntPtr display, nuint window, ref XIEventMask masks, int count);

    /// <summary>
    /// A window property of 32-bit items (cardinals, atoms, windows), which the library hands out as longs;
    /// empty when the window does not have it.
    /// </summary>
    public static long[] Cardinals(IntPtr display, nuint window, string property)
    {
        // With onlyIfExists set, a name no client has interned gives 0 instead of creating an
        // atom.
        nuint atom = XInternAtom(display, property, 1);
        if (atom == 0)
        {
            return [];
        }
        if (XGetWindowProperty(display, window, atom, 0, 1024, 0, 0, out _, out int format, out nuint items, out _, out IntPtr value) != Success)
        {
            return [];
        }
        try
        {
            // A property the window lacks still returns Success, with format 0 and a null value.
            if (format != 32 || value == IntPtr.Zero)
            {
                return [];
            }
            // Format 32 items arrive as C longs, 8 bytes each in a 64-bit process, matching long.
            var result = new long[(int)items];
            Marshal.Copy(value, result, 0, result.Length);
            return result;
        }
        finally
        {
            if (value != IntPtr.Zero)
            {
                XFree(value);
            }
        }
    }
}
