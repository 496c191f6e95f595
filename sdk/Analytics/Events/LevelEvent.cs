/*
 * Builds the level_event event from a level given as a number or as text. Both public constructors
 * wrap the level in an EventParameter and chain to the private one, which fills the list.
 */
namespace KivoSdk;

public sealed class LevelEvent : EventBase
{
    /// <summary>
    /// Takes level before progress, the reverse of KivoAnalytics.LogLevelEvent; both are int, so a
    /// swap still compiles.
    /// </summary>
    public LevelEvent(int level, int progress, LevelStatus status, float duration, IReadOnlyDictionary<string, object>? extraParams)
        : this(new EventParameter("level", level), progress, status, duration, extraParams)
    {
    }

    public LevelEvent(string level, int progress, LevelStatus status, float duration, IReadOnlyDictionary<string, object>? extraParams)
        : this(new EventParameter("level", level), progress, status, duration, extraParams)
    {
    }

    private LevelEvent(EventParameter level, int progress, LevelStatus status, float duration, IReadOnlyDictionary<string, object>? extraParams)
        : base("level_event")
    {
        EventData.Add(level);
        EventData.Add(new EventParameter("progress", progress));
        EventData.Add(new EventParameter("duration", duration));
        EventData.Add(new EventParameter("status", (int)status));
        AddExtras(extraParams);
    }
}
