namespace KivoSdk;

/// <summary>Where a promoted game of the publisher would be shown; this game has none, so it only logs.</summary>
public sealed class CrossPromotionPanel : KivoBehaviour
{
    public string? AdvertisingId { get; private set; }

    public void StartPromotion(string advertisingId)
    {
        AdvertisingId = advertisingId;
        Log.Instance.Debug("Cross promotion started", nameof(StartPromotion));
    }
}
