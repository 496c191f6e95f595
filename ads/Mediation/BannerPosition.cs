/*
 * Screen edge passed to IMediationSdk.CreateBanner; MediationAdManager asks for BottomCenter.
 */
namespace Morva;

public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}
