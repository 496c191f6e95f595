namespace DipDye.Platform;

/// <summary>The platform's analytics service: named events with typed parameters, recorded and logged.</summary>
public sealed class PlatformAnalytics(Engine engine)
{
    private readonly List<(string Name, IReadOnlyDictionary<string, object?> Parameters)> _events = [];

    /// <summary>Raised for each event; the publisher layer forwards them to its backend.</summary>
    public event Action<string, IReadOnlyDictionary<string, object?>>? EventLogged;

    public IReadOnlyList<(string Name, IReadOnlyDictionary<string, object?> Parameters)> Events => _events;

    public void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        parameters ??= new Dictionary<string, object?>();
        _events.Add((name, parameters));
        engine.Console.Log("analytics event: " + name);
        EventLogged?.Invoke(name, parameters);
    }
}
