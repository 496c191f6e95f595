/*
 * Starts a run from the parsed options: an engine on the full data path, log sinks, the two
 * scenes, then scene 0 loaded before the host takes over and blocks until it ends.
 */
using DipDye.Platform;

namespace DipDye;

/// <summary>The composition root: builds the engine, wires the log, registers the scenes and runs a host.</summary>
public static class GameRunner
{
    public static int Run(LaunchOptions options)
    {
        var dataDir = Path.GetFullPath(options.DataDir ?? EngineOptions.DefaultDataDirectory());
        var engine = new Engine(new EngineOptions
        {
            DataDirectory = dataDir,
            Headless = options.Headless,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
        });
        // Attached before anything loads, and disposed on every way out of Run, the early return
        // for a missing display included.
        using var log = LogSinks.Attach(engine, dataDir, options.LogLevel);

        engine.Scenes
            .Register(0, "Boot", BootScene.Build)
            .Register(1, "Game", e => e.Create("Game"));

        // Only a windowed run needs a display; an empty DISPLAY or WAYLAND_DISPLAY counts as
        // unset.
        if (!options.Headless && !HasDisplay())
        {
            Console.Error.WriteLine("dipdye: no display found; run with --headless, or under a virtual display: xvfb-run -a ./play");
            return 2;
        }

        engine.Scenes.LoadSceneNow(0);
        var host = new HeadlessHost(engine);
        host.Run(maxSeconds: options.QuitAfterSeconds);
        return 0;
    }

    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
