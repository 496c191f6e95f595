using KivoSdk;

namespace Morva;

/// <summary>Where the ads facade reports what happened with adverts; the composition root plugs analytics in.</summary>
public interface IAdAnalytics
{
    void LogMissedOpportunity(AdUnitType type);

    void LogAdRequest(AdUnitType type);

    void LogAdStatistics(AdUnitType type, float seconds);

    void LogImpression(AdUnitType type, string networkName, string placementId, double revenue, string rewardedPlace);
}
