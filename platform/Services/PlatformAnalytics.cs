namespace DipDye.Platform;

/// <summary>The platform's analytics service: named events with typed parameters, logged, the recent ones recorded.</summary>
public sealed class PlatformAnalytics(Engine engine)
{
    /// <summary>Events recorded for looking back; a long run keeps only these last ones.</summary>
    public const int EventsKept = 256;

    private readonly RecentItems<(string Name, IReadOnlyDictionary<string, object?> Parameters)> _events = new(EventsKept);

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
