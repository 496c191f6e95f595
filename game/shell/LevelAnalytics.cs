/*
 * Passes each level report to the sink when one is set, and otherwise writes it as a single line
 * to the engine's console.
 */
namespace DipDye.Game;

/// <summary>The level report the game sends; a log line until the analytics layer is wired in.</summary>
public static class LevelAnalytics
{
    public delegate void LevelEventSink(int progress, int level, int status, int time, IReadOnlyList<KeyValuePair<string, object>> extra);

    public static LevelEventSink? sink;

    public static void LogLevelEvent(int progress, int level, int status, int time, IReadOnlyList<KeyValuePair<string, object>> extra)
    {
        if (sink is not null)
        {
            sink(progress, level, status, time, extra);
            return;
        }
        // GameHost.engine throws while no engine is set, so a report without sink or engine is
        // dropped quietly.
        if (GameHost.hasEngine)
        {
            // Each extra pair is appended as " key=value", in the order given.
            GameHost.engine.Console.Log("level_event progress=" + progress + " level=" + level + " status=" + status + " time=" + time
                + string.Concat(extra.Select(kv => " " + kv.Key + "=" + kv.Value)));
        }
    }
}
