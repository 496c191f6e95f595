/*
 * Checks how a buyer's offer is drawn: a roll from 0 to 99 picks a price band, and a fraction then
 * picks the place inside that band. BandFor is tested at its edges, Regular over many seeded
 * draws, and Special with both seeded and fixed fractions. The generator is passed in, which is
 * what makes the draws repeatable here.
 */
namespace DipDye.Game.Tests;

public sealed class OfferDrawTests
{
    /// <summary>
    /// The rows stand on both sides of each edge. Rolls 0 to 29 are bad, 31 to 44 average and the
    /// rest good, including the lone 30, which makes 30, 14 and 56 rolls out of a hundred.
    /// </summary>
    [Theory]
    [InlineData(0, "bad")]
    [InlineData(29, "bad")]
    [InlineData(30, "good")]
    [InlineData(31, "average")]
    [InlineData(44, "average")]
    [InlineData(45, "good")]
    [InlineData(99, "good")]
    public void ARollPicksItsBandAndExactlyTheAverageChanceIsGood(int roll, string band)
    {
        var e = EconomyCheck.Defaults();
        var bands = new Dictionary<string, System.Numerics.Vector2> { ["bad"] = e.BadOfferPrice, ["average"] = e.AverageOfferPrice, ["good"] = e.GoodOfferPrice };

        Assert.Equal(bands[band], OfferDraw.BandFor(roll, e));
    }

    [Fact]
    public void SeededOffersStayInTheirBandsAndFollowTheChances()
    {
        var e = EconomyCheck.Defaults();
        var random = new Random(42);
        var counts = new Dictionary<float, int>();
        const int n = 20000;
        for (int i = 0; i < n; i++)
        {
            var offer = OfferDraw.Regular(random, e, 100);
            Assert.InRange(offer.multiplier, offer.band.X, offer.band.Y);
            Assert.InRange(offer.amount, (int)(offer.band.X * 100), (int)(offer.band.Y * 100));
            // The lower end of the band serves as its key, which works only while the three bands
            // start at different multipliers.
            counts[offer.band.X] = counts.GetValueOrDefault(offer.band.X) + 1;
        }

        // The limits lie around the expected shares of 0.30, 0.14 and 0.56, with room for the
        // spread of 20000 draws.
        Assert.InRange(counts[e.BadOfferPrice.X] / (double)n, 0.28, 0.32);
        Assert.InRange(counts[e.AverageOfferPrice.X] / (double)n, 0.125, 0.155);
        Assert.InRange(counts[e.GoodOfferPrice.X] / (double)n, 0.54, 0.58);
    }

    [Fact]
    public void TheSpecialOfferIsDrawnFromTheBestBandOnly()
    {
        var e = EconomyCheck.Defaults();
        var random = new Random(7);
        // ToList draws once; left lazy, each later pass over the sequence would pull new numbers
        // from the generator.
        var amounts = Enumerable.Range(0, 2000).Select(_ => OfferDraw.Special(random, e, 100).amount).ToList();

        Assert.All(amounts, a => Assert.InRange(a, 150, 200));
        Assert.True(amounts.Max() - amounts.Min() > 40, "the special offer spreads over its band");
    }

    [Fact]
    public void TheSameSeedGivesTheSameBuyers()
    {
        var e = EconomyCheck.Defaults();
        // Two generators with one seed, since a shared one would move on between the two
        // sequences.
        var a = new Random(9);
        var b = new Random(9);

        Assert.Equal(Enumerable.Range(0, 5).Select(_ => OfferDraw.Regular(a, e, 337).amount), Enumerable.Range(0, 5).Select(_ => OfferDraw.Regular(b, e, 337).amount));
    }

    /// <summary>Gives one fraction of the band for every draw.</summary>
    private sealed class FixedFraction(double fraction) : Random
    {
        public override double NextDouble() => fraction;
    }

    // Where in the best band (1.5 to 2 times the price) a draw lands, for the fraction rolled.
    [Theory]
    [InlineData(0.0, 150)]
    [InlineData(0.5, 175)]
    [InlineData(0.9999999999, 200)]
    public void AnOfferLiesInItsBandInProportionToTheRollAndTheTopBelongsToTheBand(double fraction, int amount)
    {
        var e = EconomyCheck.Defaults();

        // Half way is 1.5 + 0.5 * 0.5 = 1.75, so 175. The last row must reach 200 although a roll
        // stays below 1; cutting 199.99 would give 199.
        Assert.Equal(amount, OfferDraw.Special(new FixedFraction(fraction), e, 100).amount);
    }
}
