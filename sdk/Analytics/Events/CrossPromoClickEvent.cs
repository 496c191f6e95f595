/*
 * Builds the cross_promo_click event, with the same three parameters as the impression event so
 * that the two can be matched.
 */
namespace KivoSdk;

public sealed class CrossPromoClickEvent : EventBase
{
    public CrossPromoClickEvent(string gameId, string gameName, string creative)
        : base("cross_promo_click")
    {
        EventData.Add(new EventParameter("game_id", gameId));
        EventData.Add(new EventParameter("game_name", gameName));
        EventData.Add(new EventParameter("creative", creative));
    }
}
