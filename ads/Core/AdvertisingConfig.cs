namespace Morva;

/// <summary>The "MorvaAdvertisingConfig" asset: the mediation SDK's keys and ad unit ids.</summary>
public sealed class AdvertisingConfig
{
    public const string ResourcePath = "MorvaAdvertisingConfig";

    public MediationConfig? _mediationConfig;

    public MediationConfig? MediationConfig => _mediationConfig;
}
