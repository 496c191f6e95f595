using System.Diagnostics;
using System.Runtime.InteropServices;
using DipDye.Platform.Raylib.X11;

namespace DipDye.Platform.Raylib.Tests.X11;

/// <summary>An X request that the server answers with an error is counted; it does not end the process.</summary>
public class XErrorsTests
{
    [Fact]
    public void AWindowGoneBeforeItsPropertyIsReadIsAnErrorCountedNotTheEndOfTheGame()
    {
        using var server = StartServer();
        IntPtr name = Marshal.StringToHGlobalAnsi(server.Display);
        IntPtr display = Xlib.XOpenDisplay(name);
        Marshal.FreeHGlobal(name);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            // No client made this window: the server answers BadWindow, which would otherwise end this test process.
            var owner = XErrors.Counted(display, () => Xlib.Cardinals(display, 0x3FFFFF, "WM_NAME"), out int errors);
            Assert.Empty(owner);
            Assert.Equal(1, errors);
            _ = XErrors.Counted(display, () => Xlib.Cardinals(display, Xlib.XDefaultRootWindow(display), "WM_NAME"), out errors);
            Assert.Equal(0, errors);
        }
        finally
        {
            Xlib.XCloseDisplay(display);
        }
    }

    private sealed class Server(Process process, string display) : IDisposable
    {
        public string Display => display;

        public void Dispose()
        {
            process.Kill();
            process.WaitForExit();
            process.Dispose();
        }
    }

    private static Server StartServer()
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp" })
        {
            psi.ArgumentList.Add(a);
        }
        var process = Process.Start(psi) ?? throw new InvalidOperationException("could not start Xvfb");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        // The server writes its display number once it accepts connections; a read that never returns is a hang.
        var number = process.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromMinutes(1)) || number.Result is not { Length: > 0 } n)
        {
            process.Kill();
            throw new InvalidOperationException("Xvfb did not say which display it took");
        }
        return new Server(process, ":" + n.Trim());
    }
}
