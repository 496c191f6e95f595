using System.Text.Json;

namespace KivoSdk;

/// <summary>
/// Our stand-in for the attribution SDK: it keeps the configuration it was started with, passes on what it
/// is told to report, and remembers the latest attribution record across starts (in the plain preferences),
/// as an attribution SDK does. It has no network of its own.
/// </summary>
public static class AttributionSdk
{
    /// <summary>Plain preference holding the latest attribution record as JSON.</summary>
    public const string RecordKey = "Attribution.Record";

    // The record may arrive on any thread; the lock guards it.
    private sealed class State
    {
        public readonly object gate = new();
        public AttributionConfig? config;
        public AttributionRecord? record;
    }

    private static State Now => KivoRuntime.Context.Part<State>();

    /// <summary>The configuration of the running SDK; null when it was not started.</summary>
    public static AttributionConfig? Config => Now.config;

    public static bool IsStarted => Config is not null;

    /// <summary>The attribution record this install has, from this run or an earlier one; null when none is known.</summary>
    public static AttributionRecord? Attribution
    {
        get
        {
            var now = Now;
            lock (now.gate)
            {
                if (now.record is not null)
                {
                    return now.record;
                }
            }
            var prefs = KivoRuntime.Current?.Prefs;
            if (prefs is null || !prefs.HasKey(RecordKey))
            {
                return null;
            }
            try
            {
                return JsonSerializer.Deserialize(prefs.GetString(RecordKey), KivoJsonContext.Default.AttributionRecord);
            }
            catch (JsonException)
            {
                Log.Instance.Error("The stored attribution record is unreadable; it is dropped.", nameof(Attribution));
                prefs.DeleteKey(RecordKey);
                return null;
            }
        }
    }

    public static void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Now.config = config;
        // The token is not secret, but it has no business in the log either.
        KivoRuntime.Current?.Console.Log($"Attribution SDK started ({config.Environment}, log {config.LogLevel}).");
    }

    public static void ReportSessionTracked(AttributionResponse? response) => Config?.SessionSuccess?.Invoke(response);

    public static void ReportSessionFailed(AttributionResponse? response) => Config?.SessionFailure?.Invoke(response);

    public static void ReportEventTracked(AttributionResponse? response) => Config?.EventSuccess?.Invoke(response);

    public static void ReportEventFailed(AttributionResponse? response) => Config?.EventFailure?.Invoke(response);

    /// <summary>A new attribution: kept as the current record, then told to the changed callback (which may be on any thread).</summary>
    public static void ReportAttribution(AttributionRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var now = Now;
        lock (now.gate)
        {
            now.record = record;
        }
        // The store belongs to the frame loop; the record is written there.
        if (KivoRuntime.Current is { } engine)
        {
            var json = JsonSerializer.Serialize(record, KivoJsonContext.Default.AttributionRecord);
            engine.MainThread.Enqueue(() =>
            {
                engine.Prefs.SetString(RecordKey, json);
                engine.Prefs.Save();
            });
        }
        Config?.AttributionChanged?.Invoke(record);
    }
}
