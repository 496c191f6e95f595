namespace DipDye.Platform;

/// <summary>Facts about the running application and the device.</summary>
public sealed class ApplicationFacts
{
    private readonly Engine _engine;

    internal ApplicationFacts(Engine engine, EngineOptions options)
    {
        _engine = engine;
        version = options.Version;
        identifier = options.Identifier;
        persistentDataPath = options.DataDirectory;
    }

    public string version { get; }

    public string identifier { get; }

    public string persistentDataPath { get; }

    public bool isHeadless => _engine.Options.Headless;
}
