namespace DipDye.Game;

/// <summary>A city of the market: its price, name in the play order, and whether it was sold.</summary>
public sealed class UnlockableCityModel
{
    public int price;

    public string city = "";

    public bool isSold;

    public int sellPrice;
}
