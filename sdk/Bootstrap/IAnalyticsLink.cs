namespace KivoSdk;

/// <summary>
/// What the SDK start and the consent service ask of the analytics core; implemented by it and wired by
/// the composition root. Absent, nothing is recorded and the start goes on.
/// </summary>
public interface IAnalyticsLink
{
    /// <summary>The advertising id of the analytics user record.</summary>
    string AdvertisingId { get; }

    /// <summary>True when the user record already has a city.</summary>
    bool HasCity { get; }

    /// <summary>Stores the id in the user record and saves the record.</summary>
    void SetAdvertisingId(string advertisingId);

    void SetUserAttribution(AttributionRecord record);

    void SetLocation(string? continent, string? country, string? region, string? city);

    /// <summary>The first-session start of the analytics core.</summary>
    void DelayedInit();

    void ApplyRemoteSettings(int batchSize, int batchWindow, int engagementTrackerSeconds);

    void LogGenericEvent(string eventName);

    /// <summary>Queues the "gdpr_gave_consent" event with "1" or "0".</summary>
    void QueueGaveConsent(string consent);
}
