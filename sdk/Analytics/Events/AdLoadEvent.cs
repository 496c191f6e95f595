/*
 * Builds the ad_load event, naming the ad type through StringUtils and passing loadTime unchanged.
 */
namespace KivoSdk;

public sealed class AdLoadEvent : EventBase
{
    public AdLoadEvent(AdUnitType type, float loadTime)
        : base("ad_load")
    {
        EventData.Add(new EventParameter("type", StringUtils.GetAdType(type)));
        EventData.Add(new EventParameter("load_time", loadTime));
    }
}
