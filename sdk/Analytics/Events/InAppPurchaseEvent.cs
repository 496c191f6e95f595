/*
 * Builds the iap event; a purchase that failed validation is still reported, with valid set to
 * false.
 */
namespace KivoSdk;

public sealed class InAppPurchaseEvent : EventBase
{
    public InAppPurchaseEvent(string product, string currency, float price, bool valid)
        : base("iap")
    {
        EventData.Add(new EventParameter("product", product));
        EventData.Add(new EventParameter("currency", currency));
        EventData.Add(new EventParameter("price", price));
        EventData.Add(new EventParameter("valid", valid));
    }
}
