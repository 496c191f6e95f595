using DipDye.Game;
using DipDye.Platform;

namespace DipDye.EndToEnd;

/// <summary>
/// Every game screen built as the game builds it, hidden, on a headless engine with a data folder of its own;
/// disposing resets the game's statics and removes the folder.
/// </summary>
internal sealed class BuiltScreens : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dipdye-screens-" + Guid.NewGuid().ToString("N")[..8]);

    /// <summary>At 540×960 with the game's own resources, in English.</summary>
    public BuiltScreens(bool splash = false)
    {
        Engine = NewEngine(Path.Combine(AppProcess.RepoRoot, "app", "Resources"), 540, 960);
        Build(withTexts: false);
        if (splash)
        {
            BootScene.BuildLook(Engine);
        }
    }

    /// <summary>In one language and window size, with the built game's texts (every language's are copied beside its assets).</summary>
    public BuiltScreens(string language, int width, int height, ITextShaper? shaper = null)
    {
        Engine = NewEngine(Path.Combine(AppContext.BaseDirectory, "Resources"), width, height);
        Engine.Application.localeOverride = SystemLocale.Parse(language);
        Engine.UI.textLanguage = Engine.Application.systemLocale.Language;
        if (shaper is not null)
        {
            Engine.UI.textShaper = shaper;
        }
        Build(withTexts: true);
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

    private Engine NewEngine(string resources, int width, int height) => new(new EngineOptions
    {
        Headless = true,
        DataDirectory = _dir,
        ResourcesRoot = resources,
        ScreenWidth = width,
        ScreenHeight = height,
    });

    // The texts belong to the run, so they are set once its scope is there, as the game sets them.
    private void Build(bool withTexts)
    {
        GameHost.Reset(Engine);
        if (withTexts)
        {
            GameText.table = StringTable.Load(Engine.Resources, Engine.Application.systemLocale, _ => { }, BuiltInContent.English);
        }
        var levelManager = Engine.Create("LevelManager").AddComponent<LevelManager>();
        FlowScreens.Build(Engine);
        MarketScreens.Build(Engine, levelManager);
    }
}
