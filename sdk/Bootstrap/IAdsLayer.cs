namespace KivoSdk;

/// <summary>What the SDK start asks of the advertising layer; implemented by the ads facade.</summary>
public interface IAdsLayer
{
    void Initialize();

    /// <summary>No interstitial from now on (VIP users).</summary>
    void ClearInterstitialPermission();

    void DestroyBanner();
}
