/*
 * Builds the cross_promo_impression event; its keys equal those of the click event, so a change
 * here belongs there too.
 */
namespace KivoSdk;

public sealed class CrossPromoImpressionEvent : EventBase
{
    public CrossPromoImpressionEvent(string gameId, string gameName, string creative)
        : base("cross_promo_impression")
    {
        EventData.Add(new EventParameter("game_id", gameId));
        EventData.Add(new EventParameter("game_name", gameName));
        EventData.Add(new EventParameter("creative", creative));
    }
}
