/*
 * Turns each analytics call into a short string in call order, so tests can compare plain text
 * such as "missed:Rewarded".
 */
using KivoSdk;

namespace Morva.Tests.Ads;

internal sealed class RecordingAdAnalytics : IAdAnalytics
{
    public List<string> Events { get; } = [];

    public void LogMissedOpportunity(AdUnitType type) => Events.Add("missed:" + type);

    public void LogAdRequest(AdUnitType type) => Events.Add("request:" + type);

    public void LogAdStatistics(AdUnitType type, float seconds) => Events.Add("load:" + type);

    /// <summary>
    /// Network, placement id and revenue are dropped; only type and place remain, as in
    /// "impression:Rewarded:hint".
    /// </summary>
    public void LogImpression(AdUnitType type, string networkName, string placementId, double revenue, string rewardedPlace) =>
        Events.Add($"impression:{type}:{rewardedPlace}");
}
