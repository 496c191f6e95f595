namespace KivoSdk;

/// <summary>Where the install came from, as the attribution SDK reports it; analytics events copy it.</summary>
public sealed record AttributionRecord(
    string? Adid = null,
    string? Network = null,
    string? Adgroup = null,
    string? Campaign = null,
    string? Creative = null,
    string? ClickLabel = null,
    string? TrackerName = null,
    string? TrackerToken = null);
