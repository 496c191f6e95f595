namespace KivoSdk;

/// <summary>The kinds of advert; shared with the ads layer.</summary>
public enum AdUnitType
{
    Banner = 0,
    Interstitial = 1,
    Rewarded = 2,
}
