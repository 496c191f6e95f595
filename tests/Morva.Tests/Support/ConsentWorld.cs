using System.Collections.Concurrent;
using DipDye.Platform;
using KivoSdk;

namespace Morva.Tests.Support;

/// <summary>An engine set up as the game sets up the SDK: templates registered and built before the first scene.</summary>
public sealed class ConsentWorld : IDisposable
{
    private readonly ConcurrentQueue<LogLine> _lines = new();

    public ConsentWorld(Action<IPreferenceStore>? before = null, bool headless = true, string? language = null, (int width, int height)? size = null)
    {
        Engine = new Engine(new EngineOptions
        {
            Headless = headless,
            ScreenWidth = size?.width ?? 540,
            ScreenHeight = size?.height ?? 960,
            ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
            DataDirectory = Path.Combine(Path.GetTempPath(), "morva-tests-" + Guid.NewGuid().ToString("N")),
        });
        Engine.Console.LineWritten += _lines.Enqueue;
        Engine.Application.urlLauncher = new Recorder(Opened);
        if (language is not null)
        {
            Engine.Application.localeOverride = SystemLocale.Parse(language);
            Engine.UI.textLanguage = Engine.Application.systemLocale.Language;
        }
        before?.Invoke(Engine.Prefs);
        Settings.Use(new Settings());
        KivoSetup.Install(Engine);
        ConsentSetup.Install(Engine);
        AutoInitialize.OnLoadBeforeScene(Engine);
    }

    public Engine Engine { get; }

    public IReadOnlyList<string> Lines => _lines.Select(l => l.Message).ToArray();

    /// <summary>The addresses handed to the system browser; a headless world only logs them.</summary>
    public List<Uri> Opened { get; } = [];

    private sealed class Recorder(List<Uri> opened) : IUrlLauncher
    {
        public void Open(Uri url) => opened.Add(url);
    }

    /// <summary>A press and release at the centre of the named object, routed by the canvas as a finger would be.</summary>
    public bool Tap(GameObject root, string name)
    {
        var rt = root.transform.FindDeep(name)?.gameObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException("no " + name);
        var at = rt.ScreenCenter();
        bool taken = Engine.UI.PointerDown(0, at);
        Engine.UI.PointerUp(0, at);
        Engine.Step(1 / 60.0);
        return taken;
    }

    public void Dispose()
    {
        KivoRuntime.Reset();
        Settings.Use(null);
        Log.Instance.Level = LogLevel.Error;
    }
}
