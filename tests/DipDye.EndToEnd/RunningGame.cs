using System.Diagnostics;

namespace DipDye.EndToEnd;

/// <summary>A game started in the background, watched through its log file until it reaches a state the test waits for.</summary>
internal sealed class RunningGame : IDisposable
{
    // Only a safety net for a hung game; every wait ends on the game's own state.
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(4);

    private readonly Process _process;
    private readonly Task<string> _stdout;
    private readonly Task<string> _stderr;

    public RunningGame(string dataDir, params string[] args)
        : this(null, dataDir, args)
    {
    }

    private RunningGame(string? display, string dataDir, string[] args)
    {
        DataDir = dataDir;
        Log = GameLog.Mark(dataDir);
        var psi = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[AppProcess.SignalsAtDefault, "dotnet", AppProcess.AppDll, .. args, "--data-dir", dataDir])
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment[AppProcess.NoBrowser] = "1";
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null)
        {
            psi.Environment["DISPLAY"] = display;
            psi.Environment["LC_ALL"] = "C.UTF-8";
        }
        _process = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
        _stdout = _process.StandardOutput.ReadToEndAsync();
        _stderr = _process.StandardError.ReadToEndAsync();
    }

    /// <summary>A game in a window on the given X display.</summary>
    public static RunningGame OnDisplay(string display, string dataDir, params string[] args) => new(display, dataDir, args);

    public string DataDir { get; }

    public GameLog Log { get; }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>Waits until the log written so far satisfies <paramref name="reached"/>, and returns that text.</summary>
    public string WaitForLog(Func<string, bool> reached, string what)
    {
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            var text = Log.Read();
            if (reached(text))
            {
                return text;
            }
            if (_process.HasExited)
            {
                throw new InvalidOperationException($"the game ended (exit {_process.ExitCode}) before {what}:\n{text}");
            }
            if (deadline.Elapsed > Patience)
            {
                throw new TimeoutException($"the game never got to {what}:\n{text}");
            }
            Thread.Sleep(20);
        }
    }

    /// <summary>Sends a signal by name (TERM, INT, KILL), as a service manager or a terminal would.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-s", name, Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    public AppProcess.Result WaitForExit()
    {
        if (!_process.WaitForExit(Patience))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not end");
        }
        return new AppProcess.Result(_process.ExitCode, _stdout.Result, _stderr.Result, Log.Read());
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}
