/*
 * Builds the ad_request event, whose one parameter is the ad type's text.
 */
namespace KivoSdk;

public sealed class AdRequestEvent : EventBase
{
    public AdRequestEvent(AdUnitType type)
        : base("ad_request") => EventData.Add(new EventParameter("type", StringUtils.GetAdType(type)));
}
