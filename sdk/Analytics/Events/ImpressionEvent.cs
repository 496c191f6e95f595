/*
 * Builds the revenue event for one shown advert, putting the ad type into the event name instead
 * of a parameter.
 */
namespace KivoSdk;

public sealed class ImpressionEvent : EventBase
{
    /// <param name="engagementTimeMsec">Banners only: milliseconds since the last engagement mark.</param>
    public ImpressionEvent(AdUnitType type, string networkName, string placementId, double revenue, string? rewardedPlace, long? engagementTimeMsec)
        : base(StringUtils.GetAdType(type) + "_impression")
    {
        EventData.Add(new EventParameter("network", networkName));
        EventData.Add(new EventParameter("placement_id", placementId));
        EventData.Add(new EventParameter("revenue", revenue));
        // The pattern fails on null, so a missing time adds no parameter, while a time of 0 is
        // still reported.
        if (type == AdUnitType.Banner && engagementTimeMsec is long engagement)
        {
            EventData.Add(new EventParameter("engagement_time_msec", engagement));
        }
        // A place passed for another ad type is dropped.
        if (type == AdUnitType.Rewarded && !string.IsNullOrEmpty(rewardedPlace))
        {
            EventData.Add(new EventParameter("rewarded_place", rewardedPlace));
        }
    }
}
