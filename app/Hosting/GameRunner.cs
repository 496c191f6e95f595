using DipDye.Platform;
using KivoSdk;

namespace DipDye;

/// <summary>The composition root: builds the engine, wires the log, registers the scenes and runs a host.</summary>
public static class GameRunner
{
    public static int Run(LaunchOptions options)
    {
        // Before anything touches the data folder: a run that cannot open its window leaves no trace.
        if (!options.Headless && !HasDisplay())
        {
            Console.Error.WriteLine("dipdye: no display found; run with --headless, or under a virtual display: xvfb-run -a ./play");
            return ExitCodes.Usage;
        }
        var dataDir = Path.GetFullPath(options.DataDir ?? EngineOptions.DefaultDataDirectory()).TrimEnd(Path.DirectorySeparatorChar);
        var (folder, kept, refused) = Claim(dataDir, options.Reset);
        if (folder is null)
        {
            return refused;
        }
        using var held = folder;
        var engine = new Engine(new EngineOptions
        {
            DataDirectory = dataDir,
            Version = GameVersion.Number,
            Headless = options.Headless,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
        });
        using var log = LogSinks.Attach(engine, dataDir, options.LogLevel);
        engine.Console.Tell($"{GameVersion.Line} with {dataDir} (log: {LogSinks.FilePath(dataDir)})");
        if (kept is not null)
        {
            engine.Console.Tell($"reset: the old data folder was kept as {kept}");
        }

        using var services = GameServices.Install(engine, options);
        engine.Scenes
            .Register(0, "Boot", options.Scene switch { "test" => TestScene.Build, "splash" => BootScene.BuildLook, "egg-front" => EggFrontScene.Build, "rack" => RackScene.Build, _ => BootScene.Build })
            .Register(1, "Game", e => GameScene.Build(e, options));

        if (options.Screenshots is { } dir)
        {
            engine.Screenshots.directory = Path.GetFullPath(dir);
        }
        AutoInitialize.OnLoadBeforeScene(engine);
        RunControl.Install(engine, options, services.SimulatedAds);
        RunSummary.Install(engine);
        if (options.FrameStats)
        {
            engine.FrameStats = new FrameStats();
            RestWatch.Install(engine);
        }
        using var signals = QuitSignals.Install(engine);
        StartupWarmup.Start();
        engine.Scenes.LoadSceneNow(0);
        if (options.Headless)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            int frames = new HeadlessHost(engine).Run(maxSeconds: options.QuitAfterSeconds);
            double played = engine.Time.realtimeAsDouble, took = Math.Max(clock.Elapsed.TotalSeconds, 1e-3);
            Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"headless: {frames} frames, {played:0.0} s of play in {took:0.00} s ({played / took:0}x real time)"));
            PrintFrameStats(engine);
            return ExitCodes.Done;
        }
        return RunWindow(engine, options);
    }

    /// <summary>
    /// Takes the data folder for this run before anything is written to it, and with --reset puts the old one
    /// aside first. Returns the lock, or null with the exit code once the one line saying why is printed.
    /// </summary>
    private static (DataFolderLock? Lock, string? Kept, int ExitCode) Claim(string dataDir, bool reset)
    {
        bool existed = Directory.Exists(dataDir);
        try
        {
            var held = DataFolderLock.Take(dataDir);
            if (!reset || !existed)
            {
                return (held, null, ExitCodes.Done);
            }
            // The old folder moves with its lock still held, so no other game can start on it meanwhile.
            var (kept, error) = DataFolder.KeepAside(dataDir, DateTime.UtcNow);
            if (kept is null)
            {
                held.Dispose();
                Console.Error.WriteLine($"dipdye: cannot reset {dataDir} ({error}); it is unchanged and the game did not start");
                return (null, null, ExitCodes.DataFolderUnusable);
            }
            using (held)
            {
                return (DataFolderLock.Take(dataDir), kept, ExitCodes.Done);
            }
        }
        catch (DataFolderLock.Refused refused)
        {
            Console.Error.WriteLine(refused.Message);
            return (null, null, refused.HeldByAnother ? ExitCodes.AlreadyRunning : ExitCodes.DataFolderUnusable);
        }
    }

    // Kept apart so a headless run never loads the window assembly or the native graphics library.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int RunWindow(Engine engine, LaunchOptions options)
    {
        var host = new Platform.Raylib.WindowHost(engine, new Platform.Raylib.WindowHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            QuitAfterSeconds = options.QuitAfterSeconds,
            Screenshot = options.Screenshot is { } file ? Path.GetFullPath(file) : null,
            TimeScale = options.TimeScale,
        });
        int frames = host.Run();
        if (frames > 0)
        {
            double played = engine.Time.realtimeAsDouble, took = Math.Max(host.WallSeconds, 1e-3);
            Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"window: {host.FramesShown} frames, {host.Steps} steps, {played:0.0} s of play in {took:0.00} s ({played / took:0.0}x real time)"));
            PrintFrameStats(engine);
        }
        return frames > 0 ? ExitCodes.Done : ExitCodes.NoFrames;
    }

    private static void PrintFrameStats(Engine engine)
    {
        foreach (var line in engine.FrameStats?.Summary() ?? [])
        {
            Console.Out.WriteLine(line);
        }
    }

    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
