using System.Diagnostics;

namespace DipDye.EndToEnd;

/// <summary>
/// A headless game whose whole log is mirrored to its console (--log-level info) and watched line by line:
/// for runs whose log file cannot be written, such as on a full disk.
/// </summary>
internal sealed class ConsoleGame : IDisposable
{
    // Only a safety net for a hung game; every wait ends on the game's own state.
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(4);

    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly Task<string> _stderr;

    public ConsoleGame(string dataDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[AppProcess.AppDll, "--headless", "--log-level", "info", .. args, "--data-dir", dataDir])
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["LC_ALL"] = "C.UTF-8";
        psi.Environment[AppProcess.NoBrowser] = "1";
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        _process = new Process { StartInfo = psi };
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (_lines)
                {
                    _lines.Add(e.Data);
                }
            }
        };
        _process.Start();
        _process.BeginOutputReadLine();
        _stderr = _process.StandardError.ReadToEndAsync();
    }

    public List<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    /// <summary>Levels passed so far by this run.</summary>
    public int LevelsPassed => Lines.Count(l => l.EndsWith("sound: Sounds/LevelPassed", StringComparison.Ordinal));

    public void WaitFor(Func<List<string>, bool> reached, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!reached(Lines))
        {
            if (_process.HasExited)
            {
                _process.WaitForExit();
                if (reached(Lines))
                {
                    return;
                }
                throw new InvalidOperationException($"the game ended (exit {_process.ExitCode}) before {what}:\n{string.Join('\n', Lines.TakeLast(60))}{_stderr.Result}");
            }
            if (clock.Elapsed > Patience)
            {
                throw new TimeoutException($"the game never got to {what}:\n{string.Join('\n', Lines.TakeLast(60))}");
            }
            Thread.Sleep(10);
        }
    }

    /// <summary>Asks the game to quit as a service manager would, and waits for it to end.</summary>
    public (int Exit, List<string> Lines, string Stderr) Quit()
    {
        if (!_process.HasExited)
        {
            using var kill = Process.Start("kill", ["-s", "TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
            kill.WaitForExit();
        }
        return End();
    }

    public (int Exit, List<string> Lines, string Stderr) End()
    {
        if (!_process.WaitForExit(Patience))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not end");
        }
        _process.WaitForExit();
        return (_process.ExitCode, Lines, _stderr.Result);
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
