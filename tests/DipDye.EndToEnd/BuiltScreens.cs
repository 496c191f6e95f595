using DipDye.Game;
using DipDye.Platform;

namespace DipDye.EndToEnd;

/// <summary>
/// Every game screen built as the game builds it, hidden, on a headless 540×960 engine with the game's resources and
/// a data folder of its own; disposing resets the game's statics and removes the folder.
/// </summary>
internal sealed class BuiltScreens : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dipdye-screens-" + Guid.NewGuid().ToString("N")[..8]);

    public BuiltScreens(bool splash = false)
    {
        Engine = new Engine(new EngineOptions
        {
            Headless = true,
            DataDirectory = _dir,
            ResourcesRoot = Path.Combine(AppProcess.RepoRoot, "app", "Resources"),
            ScreenWidth = 540,
            ScreenHeight = 960,
        });
        GameHost.Reset(Engine);
        var levelManager = Engine.Create("LevelManager").AddComponent<LevelManager>();
        FlowScreens.Build(Engine);
        MarketScreens.Build(Engine, levelManager);
        if (splash)
        {
            BootScene.BuildLook(Engine);
        }
    }

    public Engine Engine { get; }

    public void Dispose()
    {
        GameHost.Reset();
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }
}
