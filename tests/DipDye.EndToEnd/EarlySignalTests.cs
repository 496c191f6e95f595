/*
 * Starts the game as a child process, sends it TERM or INT at an early moment of its start, and
 * requires exit code 0 and a log line naming the signal. Moments supplies the combinations, the
 * theory repeats each one with a new data folder, and StartAndSignal launches, waits for the
 * moment, signals and collects the output. The moment is found by polling for the lock file or for
 * the first line of standard output that begins with the game's name.
 */
using System.Diagnostics;

namespace DipDye.EndToEnd;

/// <summary>A quit signal that comes while the game is still starting ends it as cleanly as one that comes later.</summary>
public class EarlySignalTests
{
    // Only a safety net for a hung game; every wait ends on the game's own state.
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    /// <summary>
    /// Each run polls afresh, so the signal can land at a slightly different point of the start.
    /// With eight combinations this makes 24 starts.
    /// </summary>
    private const int Repeats = 3;

    public static TheoryData<string, string, bool> Moments()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (var signal in new[] { "TERM", "INT" })
        {
            // The data folder's lock is the first thing a start leaves, long before the engine exists.
            data.Add(signal, "lock", false);
            data.Add(signal, "start line", false);
            data.Add(signal, "lock", true);
            data.Add(signal, "start line", true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void ASignalWhileTheGameStartsQuitsItWithExit0(string signal, string moment, bool windowed)
    {
        if (windowed && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            AppProcess.RequireDisplay();
            Assert.Skip("no DISPLAY: ./test runs the suite under xvfb-run, which gives the window tests one");
        }
        for (int run = 0; run < Repeats; run++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "dipdye-early-" + Guid.NewGuid().ToString("N")[..8]);
            var (exit, stdout, stderr) = StartAndSignal(dir, signal, moment, windowed);
            Assert.True(exit == 0, $"run {run + 1}, SIG{signal} at the {moment}: exit {exit}\n{stdout}{stderr}");
            // Exit code 0 alone would not show why the game ended; this line ties the exit to the
            // signal.
            Assert.Contains($"quit: SIG{signal} received", File.ReadAllText(GameLog.FileIn(dir)));
        }
    }

    private static (int Exit, string Stdout, string Stderr) StartAndSignal(string dir, string signal, string moment, bool windowed)
    {
        // env replaces itself with the command it is given, so p.Id is the game's own process and
        // the signal below reaches it directly.
        var psi = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string[] args = [AppProcess.SignalsAtDefault, "dotnet", AppProcess.AppDll, "--quit-after-seconds", "1000000000", "--data-dir", dir, .. windowed ? Array.Empty<string>() : ["--headless"]];
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["LC_ALL"] = "C.UTF-8";
        psi.Environment[AppProcess.NoBrowser] = "1";
        if (!windowed)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var output = new System.Text.StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data is null)
            {
                return;
            }
            // The handler runs on another thread than the test, which reads the same builder at
            // the end.
            lock (output)
            {
                output.AppendLine(e.Data);
            }
            if (e.Data.StartsWith("Dip & Dye ", StringComparison.Ordinal))
            {
                // Tolerates a second matching line, where SetResult would throw.
                started.TrySetResult();
            }
        };
        p.Start();
        p.BeginOutputReadLine();
        // Read while the game runs, since a full pipe would block it.
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            var clock = Stopwatch.StartNew();
            var lockFile = Path.Combine(dir, "dipdye.lock");
            while (!(moment == "lock" ? File.Exists(lockFile) : started.Task.IsCompleted))
            {
                // Fails at once when the game dies early, rather than after the full two minutes.
                Assert.False(p.HasExited, $"the game ended before its {moment}");
                Assert.True(clock.Elapsed < Patience, $"the game never got to its {moment}");
                Thread.Sleep(1);
            }
            using (var kill = Process.Start("kill", ["-s", signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!)
            {
                kill.WaitForExit();
            }
            if (!p.WaitForExit(Patience))
            {
                throw new TimeoutException($"the game did not end after SIG{signal} at its {moment}");
            }
            // The wait with a timeout can return before the last output lines are handled; this
            // one also waits for the end of the redirected output.
            p.WaitForExit();
            lock (output)
            {
                return (p.ExitCode, output.ToString(), stderr.Result);
            }
        }
        finally
        {
            // Reached with a live game when an assertion or the timeout threw, so that no process
            // outlives the test.
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
            }
        }
    }
}
