using System.Numerics;

namespace DipDye.Game;

/// <summary>One buyer's offer: the band it was drawn from and the coins offered.</summary>
public readonly record struct OfferDraw(Vector2 band, float multiplier, int amount)
{
    /// <summary>The band for a roll of 0..99; a roll of exactly the average chance counts as good.</summary>
    public static Vector2 BandFor(int roll, EconomyModel e) =>
        roll < e.AverageOfferChance ? e.BadOfferPrice
        : roll > e.AverageOfferChance && roll < e.GoodOfferChance ? e.AverageOfferPrice
        : e.GoodOfferPrice;

    public static OfferDraw Regular(Random random, EconomyModel e, int price) => InBand(random, BandFor(random.Next(0, 100), e), price);

    public static OfferDraw Special(Random random, EconomyModel e, int price) => InBand(random, e.BestOfferPrice, price);

    private static OfferDraw InBand(Random random, Vector2 band, int price)
    {
        // Both ends belong to the band.
        float m = band.X + (float)(random.NextDouble() * (1.0 + 1e-9)) * (band.Y - band.X);
        m = Math.Min(m, band.Y);
        return new OfferDraw(band, m, (int)(m * price));
    }
}
