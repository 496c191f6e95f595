using DipDye.Platform;

namespace DipDye;

/// <summary>The composition root: builds the engine, wires the log, registers the scenes and runs a host.</summary>
public static class GameRunner
{
    public static int Run(LaunchOptions options, QuitSignals signals)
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
        if (!options.Headless)
        {
            return RunWindow(dataDir, kept, options, signals);
        }
        using var game = StartedGame.Start(dataDir, kept, options, signals);
        var engine = game.Engine;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int frames = new HeadlessHost(engine).Run(maxSeconds: options.QuitAfterSeconds);
        double played = engine.Time.realtimeAsDouble, took = Math.Max(clock.Elapsed.TotalSeconds, 1e-3);
        Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"headless: {frames} frames, {played:0.0} s of play in {took:0.00} s ({played / took:0}x real time)"));
        PrintFrameStats(engine);
        return ExitCodes.Done;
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
    private static int RunWindow(string dataDir, string? kept, LaunchOptions options, QuitSignals signals)
    {
        var hostOptions = new Platform.Raylib.WindowHostOptions
        {
            Size = options.SizeGiven ? (options.Width, options.Height) : null,
            StateFile = Path.Combine(dataDir, Platform.Raylib.Desktop.WindowStateFile.FileName),
            QuitAfterSeconds = options.QuitAfterSeconds,
            Screenshot = options.Screenshot is { } file ? Path.GetFullPath(file) : null,
            TimeScale = options.TimeScale,
            FrameRate = options.FrameRate,
            PollPointer = options.PollPointer,
            FixedStep = options.FixedStep,
        };
        // Opening the window and starting the game each take a few hundred milliseconds: the game starts on a
        // thread of its own while this one, which draws later, opens the window. Nothing of the engine runs on
        // both at once: this thread waits for the start before it touches the engine.
        StartedGame? started = null;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failed = null;
        // The game's services are bound to the flow that started it; the frames run in that flow too.
        ExecutionContext? gameFlow = null;
        void Start()
        {
            try
            {
                started = StartedGame.Start(dataDir, kept, options, signals);
                gameFlow = ExecutionContext.Capture();
            }
            catch (Exception ex)
            {
                failed = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex);
            }
        }
        var starting = new Thread(Start, StartStackBytes) { Name = "game start" };
        starting.Start();
        var window = Platform.Raylib.OpenedWindow.Open(hostOptions);
        starting.Join();
        if (failed is not null)
        {
            window.Close();
            failed.Throw();
        }
        ExecutionContext.Restore(gameFlow!);
        using var game = started!;
        var engine = game.Engine;
        var host = new Platform.Raylib.WindowHost(engine, hostOptions);
        int frames = host.Run(window);
        if (frames > 0)
        {
            double played = engine.Time.realtimeAsDouble, took = Math.Max(host.WallSeconds, 1e-3);
            Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"window: {host.FramesShown} frames, {host.Steps} steps, {played:0.0} s of play in {took:0.00} s ({played / took:0.0}x real time)"));
            PrintFrameStats(engine);
        }
        // A quit signal before the first frame is a quit asked for, not a window that drew nothing.
        return frames > 0 || signals.Received ? ExitCodes.Done : ExitCodes.NoFrames;
    }

    // As much stack as the main thread has: the start builds scenes and reads documents as deep as it would there.
    private const int StartStackBytes = 8 * 1024 * 1024;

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
