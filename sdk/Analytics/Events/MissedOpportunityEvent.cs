namespace KivoSdk;

/// <summary>An advert was wanted but none was ready.</summary>
public sealed class MissedOpportunityEvent : EventBase
{
    public MissedOpportunityEvent(AdUnitType type)
        : base("missed_opportunity") => EventData.Add(new EventParameter("type", StringUtils.GetAdType(type)));
}
