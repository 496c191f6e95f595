namespace KivoSdk;

/// <summary>What the attribution SDK says about a tracked session or event.</summary>
public sealed record AttributionResponse(string? Message);
