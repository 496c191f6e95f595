using KivoSdk;

namespace Morva;

/// <summary>Ad analytics through the SDK's analytics core: queued for the backend and mirrored to the platform.</summary>
public sealed class KivoAdAnalytics : IAdAnalytics
{
    public void LogMissedOpportunity(AdUnitType type) => KivoAnalytics.LogMissedOpportunity(type);

    public void LogAdRequest(AdUnitType type) => KivoAnalytics.LogAdRequest(type);

    public void LogAdStatistics(AdUnitType type, float seconds) => KivoAnalytics.LogAdStatistics(type, seconds);

    public void LogImpression(AdUnitType type, string networkName, string placementId, double revenue, string rewardedPlace) =>
        KivoAnalytics.LogImpression(type, networkName, placementId, revenue, rewardedPlace);
}
