using DipDye.Platform;

namespace DipDye.Game.Tests;

/// <summary>A fresh engine with the game's statics reset to it, and the console lines captured.</summary>
public sealed class GameTestWorld : IDisposable
{
    /// <param name="ownResources">Load resources from a folder of this world's own (tests write assets there).</param>
    /// <param name="headless">False to hand addresses the game opens to <see cref="Opened"/> instead of only logging them.</param>
    public GameTestWorld(string version = "1.0.0", bool ownResources = false, bool headless = true)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "dipdye-test-" + Guid.NewGuid().ToString("N"));
        var options = new EngineOptions { Headless = headless, DataDirectory = DataDir, Version = version };
        if (ownResources)
        {
            options = options with { ResourcesRoot = Path.Combine(DataDir, "Resources") };
        }
        Engine = new Engine(options);
        Engine.Application.urlLauncher = Opened;
        Engine.Console.LineWritten += l => Lines.Add(l);
        GameHost.Reset(Engine);
    }

    public Engine Engine { get; }

    public string DataDir { get; }

    public List<LogLine> Lines { get; } = [];

    /// <summary>Every address the game handed to the system browser.</summary>
    public OpenedUrls Opened { get; } = new();

    public IEnumerable<string> Messages => Lines.Select(l => l.Message);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Engine.Step(1.0 / 60.0);
        }
    }

    public void Dispose()
    {
        GameHost.Reset();
        try
        {
            if (Directory.Exists(DataDir))
            {
                Directory.Delete(DataDir, recursive: true);
            }
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Stands in for the system browser and keeps the addresses it was asked to open.</summary>
public sealed class OpenedUrls : IUrlLauncher
{
    public List<Uri> urls { get; } = [];

    public void Open(Uri url) => urls.Add(url);
}
