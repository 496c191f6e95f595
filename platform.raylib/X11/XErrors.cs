namespace DipDye.Platform.Raylib.X11;

/// <summary>
/// Runs X requests with the server's errors counted instead of ending the process, which is what the client library
/// does by default: a window that another client closes between listing it and reading its properties is a BadWindow.
/// </summary>
internal static unsafe class XErrors
{
    private static int _count;

    /// <summary>Runs <paramref name="requests"/>, waits for the server's answers, and gives how many were errors.</summary>
    public static T Counted<T>(IntPtr display, Func<T> requests, out int errors)
    {
        delegate* unmanaged<IntPtr, IntPtr, int> count = &Count;
        IntPtr previous = Xlib.XSetErrorHandler((IntPtr)count);
        int before = _count;
        try
        {
            var result = requests();
            Xlib.XSync(display, 0);
            errors = _count - before;
            return result;
        }
        finally
        {
            Xlib.XSetErrorHandler(previous);
        }
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static int Count(IntPtr display, IntPtr error)
    {
        _count++;
        return 0;
    }
}
