namespace KivoSdk;

/// <summary>An event named by the game, with the game's own parameters.</summary>
public sealed class GenericEventWithParams : EventBase
{
    public GenericEventWithParams(string key, IReadOnlyDictionary<string, object>? extraParams)
        : base(key) => AddExtras(extraParams);

    /// <summary>Parameters already in their final form (events the platform service logged).</summary>
    public GenericEventWithParams(string key, IEnumerable<EventParameter> parameters)
        : base(key) => EventData.AddRange(parameters);
}
