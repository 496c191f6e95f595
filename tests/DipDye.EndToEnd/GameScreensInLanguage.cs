using DipDye.Game;
using DipDye.Platform;

namespace DipDye.EndToEnd;

/// <summary>
/// The game's screens built without a window, in one language and window size, with the built game's texts, for the
/// tests that read how they are laid out. Disposing lets go of the run and its data folder.
/// </summary>
internal sealed class GameScreensInLanguage : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dipdye-screens-" + Guid.NewGuid().ToString("N")[..8]);

    public GameScreensInLanguage(string language, int width, int height, ITextShaper? shaper = null)
    {
        Engine = new Engine(new EngineOptions
        {
            Headless = true,
            DataDirectory = _dir,
            // The built game's resources: the texts of every language are copied there beside the assets.
            ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
            ScreenWidth = width,
            ScreenHeight = height,
        });
        try
        {
            Engine.Application.localeOverride = SystemLocale.Parse(language);
            Engine.UI.textLanguage = Engine.Application.systemLocale.Language;
            if (shaper is not null)
            {
                Engine.UI.textShaper = shaper;
            }
            // The texts belong to the run, so they are set once its scope is there, as the game sets them.
            GameHost.Reset(Engine);
            GameText.table = StringTable.Load(Engine.Resources, Engine.Application.systemLocale, _ => { }, BuiltInContent.English);
            var levelManager = Engine.Create("LevelManager").AddComponent<LevelManager>();
            FlowScreens.Build(Engine);
            MarketScreens.Build(Engine, levelManager);
        }
        catch
        {
            Dispose();
            throw;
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
