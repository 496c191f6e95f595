namespace DipDye.Platform;

/// <summary>A stored value the stores could not read, kept aside instead of dropped.</summary>
/// <param name="Store">"plain" or "obscured".</param>
/// <param name="Reason">Why it was kept aside, in words for the log.</param>
/// <param name="KeptAtUtc">When it was moved aside.</param>
public sealed record QuarantinedValue(string Store, string Key, string Reason, DateTimeOffset KeptAtUtc);
