using System.Diagnostics;

namespace DipDye.EndToEnd;

/// <summary>Starts the built game the way a player would, under a virtual display when there is no real one.</summary>
internal static class AppProcess
{
    private static readonly Lazy<string> Dll = new(FindOrBuild);

    /// <summary>What a run left: its exit code, the console, and the lines it added to the data folder's log.</summary>
    public sealed record Result(int exitCode, string stdout, string stderr, string log = "");

    public const string NoBrowser = "DIPDYE_NO_BROWSER";

    /// <summary>
    /// The argument to <c>env</c> that starts a game able to receive the quit signals the test sends: a suite run
    /// as a background job of a script inherits SIGINT and SIGQUIT ignored, and an ignored signal stays ignored.
    /// </summary>
    public const string SignalsAtDefault = "--default-signal=INT,QUIT,TERM";

    /// <summary>Windowed demo runs play this many times faster than real time, so a busy machine cannot starve them into a time-out.</summary>
    public const string WindowTimeScale = "8";

    /// <summary>Frames shown and engine steps run, from the window's closing line.</summary>
    public static (int frames, int steps) WindowFrames(string stdout)
    {
        var m = System.Text.RegularExpressions.Regex.Match(stdout, @"window: (\d+) frames, (\d+) steps");
        Assert.True(m.Success, "no window summary in:\n" + stdout);
        return (int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The built game, for tests that start it themselves.</summary>
    public static string AppDll => Dll.Value;

    public static string RepoRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "DipDye.slnx")))
                {
                    return d.FullName;
                }
            }
            throw new InvalidOperationException("cannot find the repository root above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Skips the calling test when the test script has said there is no display to be had.</summary>
    public static void RequireDisplay()
    {
        if (Environment.GetEnvironmentVariable("DIPDYE_NO_DISPLAY") == "1")
        {
            Assert.Skip("DIPDYE_NO_DISPLAY=1: no display and no xvfb-run, so the window tests cannot run");
        }
    }

    public static Result RunWindowed(params string[] args) => RunWindowed(new Dictionary<string, string>(), args);

    /// <summary>Runs in a window with the given environment variables set.</summary>
    public static Result RunWindowed(IReadOnlyDictionary<string, string> variables, params string[] args)
    {
        RequireDisplay();
        Action<IDictionary<string, string?>> env = e =>
        {
            foreach (var (name, value) in variables)
            {
                e[name] = value;
            }
        };
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return Run("dotnet", [Dll.Value, .. args], env);
        }
        return Run("xvfb-run", ["-a", "-s", "-screen 0 1920x1200x24", "dotnet", Dll.Value, .. args], env);
    }

    /// <summary>
    /// Runs in a window of <paramref name="size"/> ("WxH"): on the display when the window fits the test display,
    /// else on a virtual display of its own, large enough for it.
    /// </summary>
    public static Result RunWindowedSized(string size, params string[] args)
    {
        var parts = size.Split('x');
        int w = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), h = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        string[] all = ["--size", size, .. args];
        if (w <= 1920 && h <= 1200)
        {
            return RunWindowed(all);
        }
        RequireDisplay();
        return Run("xvfb-run", ["-a", "-s", $"-screen 0 {w + 64}x{h + 64}x24", "dotnet", Dll.Value, .. all], null);
    }

    /// <summary>Runs with no display at all, as on a server.</summary>
    public static Result RunWithoutDisplay(params string[] args) => RunWithoutDisplay(new Dictionary<string, string>(), args);

    /// <summary>Runs with no display and the given environment variables set.</summary>
    public static Result RunWithoutDisplay(IReadOnlyDictionary<string, string> variables, params string[] args) =>
        Run("dotnet", [Dll.Value, .. args], env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
            foreach (var (name, value) in variables)
            {
                env[name] = value;
            }
        });

    private static Result Run(string file, string[] args, Action<IDictionary<string, string?>>? env)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        // The game speaks the desktop's language; the tests read its English unless they ask for another.
        psi.Environment["LC_ALL"] = "C.UTF-8";
        // A game under test never starts a browser, whatever it taps; a test may ask for the desktop's opener.
        psi.Environment[NoBrowser] = "1";
        env?.Invoke(psi.Environment);
        int at = Array.IndexOf(args, "--data-dir");
        var log = at >= 0 && at + 1 < args.Length ? GameLog.Mark(args[at + 1]) : null;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + file);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Only a safety net for a hung game: a busy machine can take minutes over a windowed demo.
        if (!p.WaitForExit(TimeSpan.FromMinutes(6)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result, log?.Read() ?? "");
    }

    private static string FindOrBuild()
    {
        // ./test names the build it just made, so a stale build of the other configuration is never picked.
        if (Environment.GetEnvironmentVariable("DIPDYE_APP_DLL") is { Length: > 0 } named && File.Exists(named))
        {
            return named;
        }
        var root = RepoRoot;
        string Path0(string config) => Path.Combine(root, "app", "bin", config, "net10.0", "dipdye.dll");
        var found = new[] { Path0("Release"), Path0("Debug") }.Where(File.Exists).OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
        if (found is not null)
        {
            return found;
        }
        var build = Run("dotnet", ["build", Path.Combine(root, "app", "DipDye.csproj"), "-c", "Release", "-nologo", "-v", "q"], null);
        if (build.exitCode != 0 || !File.Exists(Path0("Release")))
        {
            throw new InvalidOperationException("building the app failed:\n" + build.stdout + build.stderr);
        }
        return Path0("Release");
    }
}
