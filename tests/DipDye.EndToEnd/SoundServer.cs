using System.Diagnostics;

namespace DipDye.EndToEnd;

/// <summary>
/// A private PulseAudio server whose only output is a null sink, with a recorder on that sink's monitor: what
/// a game plays through it ends up in <see cref="Recorded"/>. Both processes are this fixture's own and end with it.
/// </summary>
internal sealed class SoundServer : IDisposable
{
    public const int Rate = 22050;

    private readonly Process _server;
    private Process? _recorder;
    private readonly MemoryStream _recording = new();
    private Task? _copy;

    private SoundServer(string runtimeDir, Process server)
    {
        RuntimeDir = runtimeDir;
        _server = server;
    }

    /// <summary>The XDG runtime folder holding the server's socket, for the game's environment.</summary>
    public string RuntimeDir { get; }

    public string Socket => Path.Combine(RuntimeDir, "pulse", "native");

    /// <summary>The environment that points a game at this server and nowhere else.</summary>
    public Dictionary<string, string> Environment => new() { ["XDG_RUNTIME_DIR"] = RuntimeDir, ["PULSE_SERVER"] = "unix:" + Socket };

    /// <summary>Starts the server and its recorder; skips the test when PulseAudio is not installed (fails it in CI).</summary>
    public static SoundServer Start()
    {
        var pulse = Find("pulseaudio");
        var parec = Find("parec");
        var dir = Directory.CreateTempSubdirectory("dipdye-pulse-").FullName;
        var psi = new ProcessStartInfo(pulse!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[]
        {
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--log-target=stderr",
            "-L", "module-null-sink sink_name=dipdye rate=" + Rate + " channels=1",
            "-L", "module-native-protocol-unix auth-anonymous=1",
        })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["XDG_RUNTIME_DIR"] = dir;
        psi.Environment["HOME"] = dir;
        var server = new SoundServer(dir, Process.Start(psi)!);
        server._server.OutputDataReceived += (_, _) => { };
        server._server.ErrorDataReceived += (_, _) => { };
        server._server.BeginOutputReadLine();
        server._server.BeginErrorReadLine();
        // The socket appears once the server listens; a server that dies first has said why on its way out.
        var clock = Stopwatch.StartNew();
        while (!File.Exists(server.Socket) && !server._server.HasExited)
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(2))
            {
                // Only a hung server gets here.
                server.Dispose();
                throw new TimeoutException("pulseaudio never opened its socket");
            }
            Thread.Sleep(50);
        }
        if (server._server.HasExited)
        {
            server.Dispose();
            throw new InvalidOperationException("pulseaudio did not start (exit code " + server._server.ExitCode + ")");
        }
        server.StartRecorder(parec!);
        return server;
    }

    private void StartRecorder(string parec)
    {
        var psi = new ProcessStartInfo(parec) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-d", "dipdye.monitor", "--format=s16le", "--channels=1", "--rate=" + Rate, "--raw" })
        {
            psi.ArgumentList.Add(a);
        }
        foreach (var (name, value) in Environment)
        {
            psi.Environment[name] = value;
        }
        _recorder = Process.Start(psi)!;
        _recorder.ErrorDataReceived += (_, _) => { };
        _recorder.BeginErrorReadLine();
        _copy = _recorder.StandardOutput.BaseStream.CopyToAsync(_recording);
    }

    /// <summary>Stops the recorder and hands back what the sink played, as 16-bit samples.</summary>
    public short[] Recorded()
    {
        if (_recorder is { HasExited: false } r)
        {
            r.Kill();
            r.WaitForExit();
        }
        _copy?.Wait(TimeSpan.FromSeconds(10));
        var bytes = _recording.ToArray();
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        return samples;
    }

    public void Dispose()
    {
        foreach (var p in new[] { _recorder, _server })
        {
            if (p is { HasExited: false })
            {
                p.Kill();
                p.WaitForExit();
            }
            p?.Dispose();
        }
        try
        {
            Directory.Delete(RuntimeDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string? Find(string name)
    {
        foreach (var folder in (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        var why = name + " is not installed (apt-get install pulseaudio pulseaudio-utils); .ci/run installs it";
        if (System.Environment.GetEnvironmentVariable("CI") == "true")
        {
            Assert.Fail(why);
        }
        Assert.Skip(why);
        return null;
    }
}
