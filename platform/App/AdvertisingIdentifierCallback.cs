namespace DipDye.Platform;

/// <summary>The answer to an advertising-identifier request: the id, whether tracking is allowed, and an error text ("" when none).</summary>
public delegate void AdvertisingIdentifierCallback(string advertisingId, bool trackingEnabled, string errorMessage);
