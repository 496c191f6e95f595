/*
 * Builds the market_purchase event; the public constructors differ only in the id's type, and both
 * chain to the private one so that the parameter order stays the same.
 */
namespace KivoSdk;

public sealed class MarketEvent : EventBase
{
    public MarketEvent(string type, int id, float cost)
        : this(type, new EventParameter("id", id), cost)
    {
    }

    public MarketEvent(string type, string id, float cost)
        : this(type, new EventParameter("id", id), cost)
    {
    }

    private MarketEvent(string type, EventParameter id, float cost)
        : base("market_purchase")
    {
        EventData.Add(new EventParameter("type", type));
        EventData.Add(id);
        EventData.Add(new EventParameter("cost", cost));
    }
}
