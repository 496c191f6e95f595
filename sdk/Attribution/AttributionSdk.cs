namespace KivoSdk;

/// <summary>
/// Our stand-in for the attribution SDK: it keeps the configuration it was started with and passes on
/// what it is told to report. It has no network of its own.
/// </summary>
public static class AttributionSdk
{
    static AttributionSdk() => KivoRuntime.OnReset(static () => Config = null);

    /// <summary>The configuration of the running SDK; null when it was not started.</summary>
    public static AttributionConfig? Config { get; private set; }

    public static bool IsStarted => Config is not null;

    public static void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Config = config;
        // The token is not secret, but it has no business in the log either.
        KivoRuntime.Current?.Console.Log($"Attribution SDK started ({config.Environment}, log {config.LogLevel}).");
    }

    public static void ReportSessionTracked(AttributionResponse? response) => Config?.SessionSuccess?.Invoke(response);

    public static void ReportSessionFailed(AttributionResponse? response) => Config?.SessionFailure?.Invoke(response);

    public static void ReportEventTracked(AttributionResponse? response) => Config?.EventSuccess?.Invoke(response);

    public static void ReportEventFailed(AttributionResponse? response) => Config?.EventFailure?.Invoke(response);

    public static void ReportAttribution(AttributionRecord record) => Config?.AttributionChanged?.Invoke(record);
}
