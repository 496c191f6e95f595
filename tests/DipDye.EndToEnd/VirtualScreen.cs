using System.Diagnostics;
using System.Globalization;

namespace DipDye.EndToEnd;

/// <summary>
/// A virtual X display of its own, with one screen of a chosen size, for window tests that click with real X events
/// (xdotool) or need a screen of a known size: on the suite's shared display another test's window could lie on top.
/// The server picks a free display number itself.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;

    public VirtualScreen(int width = 1920, int height = 1200)
    {
        AppProcess.RequireDisplay();
        Require("Xvfb", "xvfb");
        Require("xdotool", "xdotool");
        Require("xprop", "x11-utils");
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" })
        {
            psi.ArgumentList.Add(a);
        }
        _server = Process.Start(psi) ?? throw new InvalidOperationException("could not start Xvfb");
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        // The server writes its display number once it accepts connections; a read that never returns is a hang.
        var number = _server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromMinutes(1)) || number.Result is not { Length: > 0 } n)
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not say which display it took");
        }
        Display = ":" + n.Trim();
        Width = width;
        Height = height;
    }

    /// <summary>The DISPLAY value of this screen.</summary>
    public string Display { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Starts the game on this screen, in the background.</summary>
    public RunningGame Start(string dataDir, params string[] args) => RunningGame.OnDisplay(Display, dataDir, args);

    /// <summary>Runs xdotool against this screen and gives what it printed.</summary>
    public string Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not finish");
        }
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {errors.Result}");
        return output.Result;
    }

    /// <summary>The X window of a game process, once it has one.</summary>
    public string WindowOf(RunningGame game) =>
        Xdo("search", "--sync", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    /// <summary>Where a window stands and how big it is, as the X server has it.</summary>
    public (int x, int y, int width, int height) Geometry(string window)
    {
        var text = Xdo("getwindowgeometry", "--shell", window);
        int Value(string name) => int.Parse(text.Split('\n').First(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..], CultureInfo.InvariantCulture);
        return (Value("X"), Value("Y"), Value("WIDTH"), Value("HEIGHT"));
    }

    /// <summary>Waits until the window's geometry satisfies <paramref name="reached"/>, and gives it.</summary>
    public (int x, int y, int width, int height) WaitForGeometry(string window, Func<(int x, int y, int width, int height), bool> reached, string what)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var g = Geometry(window);
            if (reached(g))
            {
                return g;
            }
            // Only a hang gets here.
            if (clock.Elapsed > TimeSpan.FromMinutes(2))
            {
                throw new TimeoutException($"the window never got {what}; it stands at {g}");
            }
            Thread.Sleep(20);
        }
    }

    /// <summary>Sets a property of the root window, as a window manager does (the work area it leaves free of its panels).</summary>
    public void SetRootCardinals(string property, params int[] values)
    {
        var psi = new ProcessStartInfo("xprop") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-root", "-f", property, "32c", "-set", property, string.Join(", ", values) })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    private static void Require(string program, string package)
    {
        bool found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, program)));
        if (found)
        {
            return;
        }
        string missing = $"{program} is not installed; apt-get install {package}";
        if (Environment.GetEnvironmentVariable("CI") == "true")
        {
            Assert.Fail(missing);
        }
        Assert.Skip(missing);
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }
        _server.Dispose();
    }
}
