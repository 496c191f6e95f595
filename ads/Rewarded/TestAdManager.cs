namespace Morva;

/// <summary>
/// What the test adapters share: no SDK to start, every advert ready, no banner and no consent to pass on.
/// They differ only in how long a shown advert stays up.
/// </summary>
public abstract class TestAdManager : AdManager
{
    public override void Initialize()
    {
    }

    public override bool IsInterstitialReady() => true;

    public override bool IsRewardedReady() => true;

    public override void SetConsent(bool consent)
    {
    }

    public override void ShowBanner(bool active)
    {
    }
}
