using KivoSdk;

namespace Morva;

/// <summary>The ads facade as the SDK start sees it.</summary>
public sealed class KivoAdsLayer : IAdsLayer
{
    public void Initialize() => KivoAds.Initialize();

    public void ClearInterstitialPermission() => KivoAds.DestroyInterstitial();

    public void DestroyBanner() => KivoAds.DestroyBanner();
}
