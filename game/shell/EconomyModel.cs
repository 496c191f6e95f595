/*
 * Carries the market's starting price, multipliers, offer chances and offer price pairs as plain
 * fields that check nothing themselves. GameConfigCheck.Mend passes the model through
 * EconomyCheck.Validated and keeps what that returns. ToString turns the fields into text that
 * reads the same on any machine.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace DipDye.Game;

/// <summary>Prices and offer chances of the market, from the remote "economy_model".</summary>
public sealed class EconomyModel
{
    public int StartingPrice;
    public float PagePriceMultiplier;
    public float CityPriceMultiplier;
    public float NextPagePriceMultiplier;
    public int BestOfferChance;
    public int GoodOfferChance;
    public int AverageOfferChance;
    public Vector2 BestOfferPrice;
    public Vector2 GoodOfferPrice;
    public Vector2 AverageOfferPrice;
    public Vector2 BadOfferPrice;
    public Vector2 RewardedOfferPrice;

    /// <summary>
    /// The heading ends without a line break, so StartingPrice shares its line and each later field
    /// gets its own.
    /// </summary>
    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("EconomyModel = ");
        sb.Append("StartingPrice: ").Append(StartingPrice.ToString(c)).Append('\n');
        sb.Append("BestOfferChance: ").Append(BestOfferChance.ToString(c)).Append('\n');
        sb.Append("GoodOfferChance: ").Append(GoodOfferChance.ToString(c)).Append('\n');
        sb.Append("AverageOfferChance: ").Append(AverageOfferChance.ToString(c)).Append('\n');
        sb.Append("PagePriceMultiplier: ").Append(PagePriceMultiplier.ToString(c)).Append('\n');
        sb.Append("CityPriceMultiplier: ").Append(CityPriceMultiplier.ToString(c)).Append('\n');
        sb.Append("NextPagePriceMultiplier: ").Append(NextPagePriceMultiplier.ToString(c)).Append('\n');
        sb.Append("BestOfferPrice: ").Append(V(BestOfferPrice)).Append('\n');
        sb.Append("GoodOfferPrice: ").Append(V(GoodOfferPrice)).Append('\n');
        sb.Append("AverageOfferPrice: ").Append(V(AverageOfferPrice)).Append('\n');
        sb.Append("BadOfferPrice: ").Append(V(BadOfferPrice)).Append('\n');
        sb.Append("RewardedOfferPrice: ").Append(V(RewardedOfferPrice)).Append('\n');
        return sb.ToString();

        // Uses the invariant culture captured above, so the decimal point can't be mistaken for
        // the comma between the two numbers: (0.5, 1.25) prints as "(0.50, 1.25)".
        string V(Vector2 v) => string.Create(c, $"({v.X:0.00}, {v.Y:0.00})");
    }
}
