using DipDye.Platform;

namespace DipDye.Game.Tests;

/// <summary>A fresh engine with the game's statics reset to it, and the console lines captured.</summary>
public sealed class GameTestWorld : IDisposable
{
    public GameTestWorld(string version = "1.0.0")
    {
        DataDir = Path.Combine(Path.GetTempPath(), "dipdye-test-" + Guid.NewGuid().ToString("N"));
        Engine = new Engine(new EngineOptions { Headless = true, DataDirectory = DataDir, Version = version });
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
