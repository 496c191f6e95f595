namespace KivoSdk;

/// <summary>The three kinds of advert, as analytics names them.</summary>
public enum AdUnitType
{
    Banner = 0,
    Interstitial = 1,
    Rewarded = 2,
}
