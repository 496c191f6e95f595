using DipDye.Platform;
using KivoSdk;

namespace DipDye;

/// <summary>
/// The engine built for a run, with its log, services and scenes and the boot scene loaded, ready for a host.
/// Disposing lets go of what it holds in reverse order: the services, the log, then the engine's hold on the signals.
/// </summary>
public sealed class StartedGame : IDisposable
{
    private readonly Stack<IDisposable> _held;

    private StartedGame(Engine engine, Stack<IDisposable> held)
    {
        Engine = engine;
        _held = held;
    }

    public Engine Engine { get; }

    /// <summary>Builds the engine on the calling thread; the host that runs it adopts its own thread as the main one.</summary>
    public static StartedGame Start(string dataDir, string? kept, LaunchOptions options, QuitSignals signals)
    {
        var engine = new Engine(new EngineOptions
        {
            DataDirectory = dataDir,
            Version = GameVersion.Number,
            Headless = options.Headless,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
        });
        var held = new Stack<IDisposable>();
        signals.Attach(engine);
        held.Push(new Detached(signals));
        try
        {
            held.Push(LogSinks.Attach(engine, dataDir, options.LogLevel));
            engine.Console.Tell($"{GameVersion.Line} with {dataDir} (log: {LogSinks.FilePath(dataDir)})");
            if (kept is not null)
            {
                engine.Console.Tell($"reset: the old data folder was kept as {kept}");
            }

            var services = GameServices.Install(engine, options);
            held.Push(services);
            var focus = KeyboardPlay.Install(engine);
            var hands = KeyboardPlay.Hands(engine, options, focus);
            engine.Scenes
                .Register(0, "Boot", options.Scene switch { "test" => TestScene.Build, "splash" => BootScene.BuildLook, "egg-front" => EggFrontScene.Build, "rack" => RackScene.Build, "rack-all" => RackScene.BuildEvery, "slant" => SlantScene.Build, _ => BootScene.Build })
                .Register(1, "Game", e => GameScene.Build(e, options, hands, services.SimulatedAds));

            if (options.Screenshots is { } dir)
            {
                engine.Screenshots.directory = Path.GetFullPath(dir);
            }
            AutoInitialize.OnLoadBeforeScene(engine);
            RunControl.Install(engine, options, hands, services.SimulatedAds);
            RunSummary.Install(engine, services.Database);
            if (options.MemoryLog)
            {
                MemoryLog.Install(engine);
            }
            if (options.FrameStats)
            {
                engine.FrameStats = new FrameStats();
                RestWatch.Install(engine);
            }
            StartupWarmup.Start();
            engine.Scenes.LoadSceneNow(0);
            return new StartedGame(engine, held);
        }
        catch
        {
            Release(held);
            throw;
        }
    }

    public void Dispose() => Release(_held);

    private sealed class Detached(QuitSignals signals) : IDisposable
    {
        public void Dispose() => signals.Detach();
    }

    private static void Release(Stack<IDisposable> held)
    {
        while (held.TryPop(out var item))
        {
            item.Dispose();
        }
    }
}
