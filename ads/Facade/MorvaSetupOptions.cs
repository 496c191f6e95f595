namespace Morva;

/// <summary>What <see cref="MorvaSetup.Install"/> wires; unset values come from DIPDYE_ADS.</summary>
public sealed class MorvaSetupOptions
{
    public AdsMode? Mode { get; init; }

    /// <summary>The simulated SDK's timings and failures; null reads them from the environment.</summary>
    public SimulatedAdsOptions? Simulated { get; init; }

    /// <summary>The text standing in for DIPDYE_ADS; null reads the real variable.</summary>
    public string? Environment { get; init; }

    /// <summary>
    /// Above 0, the test adapter is <see cref="DelayedDummyAdManager"/> with its advert up this long (a windowed demo);
    /// 0 is <see cref="DummyAdManager"/>, which answers inside the call.
    /// </summary>
    public float DummyDisplaySeconds { get; init; }

    /// <summary>Where ad events go; null sends them to the SDK's analytics.</summary>
    public IAdAnalytics? Analytics { get; init; }
}
