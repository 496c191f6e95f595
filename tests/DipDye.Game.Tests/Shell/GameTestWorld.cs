using DipDye.Platform;

namespace DipDye.Game.Tests;

/// <summary>A fresh engine with the game's statics reset to it, and the console lines captured.</summary>
public sealed class GameTestWorld : IDisposable
{
    /// <param name="ownResources">Load resources from a folder of this world's own (tests write assets there).</param>
    public GameTestWorld(string version = "1.0.0", bool ownResources = false)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "dipdye-test-" + Guid.NewGuid().ToString("N"));
        var options = new EngineOptions { Headless = true, DataDirectory = DataDir, Version = version };
        if (ownResources)
        {
            options = options with { ResourcesRoot = Path.Combine(DataDir, "Resources") };
        }
        Engine = new Engine(options);
        Engine.Console.LineWritten += l => Lines.Add(l);
        GameHost.Reset(Engine);
    }

    public Engine Engine { get; }

    public string DataDir { get; }

    public List<LogLine> Lines { get; } = [];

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
