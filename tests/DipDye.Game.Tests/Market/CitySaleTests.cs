/*
 * Checks how a CitySale draws an offer, stores the sale and pays the offer once or twice. The
 * constructor puts Rome on sale in a market with 40 coins, and xUnit builds the class anew for
 * each case, so no sale leaks into the next. A test opens a sale, draws, then stores or finishes
 * it, and compares the live objects or a freshly loaded PlayerData with the expected result. The
 * order matters: the draw sets the offer that Store and Finish work with.
 */
namespace DipDye.Game.Tests;

public sealed class CitySaleTests : IDisposable
{
    private readonly MarketFixture _market = new(coins: 40);
    private readonly List<UnlockableCityModel> _told = [];

    public CitySaleTests()
    {
        _market.Market.SelectedCity = Rome;
        _market.Player.Model.cityWillChange = true;
        // The fixture's own set-up has already committed writes; clearing them last leaves only
        // the commits of the sale under test.
        _market.Store.Commits.Clear();
    }

    public void Dispose() => _market.Dispose();

    private UnlockableCityModel Rome => _market.Cities.GetUnlockableCity("Rome")!;

    /// <summary>
    /// The fixed seed makes the drawn offer repeatable, and _told gathers each city the sale
    /// reports.
    /// </summary>
    private CitySale Open(Random? random = null) =>
        new(_market.Player, EconomyCheck.Defaults, _market.Cities, _market.Store, random ?? new Random(7), _told.Add);

    /// <summary>Rolls the same number each time and the same fraction of the band: each draw lands where the test says.</summary>
    private sealed class FixedRandom(int roll) : Random
    {
        public override int Next(int minValue, int maxValue) => roll;

        /// <summary>
        /// Zero lands on the low end of the band, which is why the expected offer is built from the
        /// band's X.
        /// </summary>
        public override double NextDouble() => 0;
    }

    // The faces run bad, average, good, best; the special buyer always offers from the best band.
    [Theory]
    [InlineData("bad", 0, 0)]
    [InlineData("average", 31, 1)]
    [InlineData("good", 45, 2)]
    [InlineData("best", -1, 3)]
    public void AnOfferComesFromItsBandAtThePriceOfTheCityOnSaleAndShowsThatBandsFace(string band, int roll, int face)
    {
        var e = EconomyCheck.Defaults();
        float low = band switch
        {
            "bad" => e.BadOfferPrice.X,
            "average" => e.AverageOfferPrice.X,
            "good" => e.GoodOfferPrice.X,
            _ => e.BestOfferPrice.X,
        };
        // With the good band starting at 1.5, a price of 200 gives an offer of 300 and a profit of
        // 100.
        Rome.price = 200;
        var sale = Open(new FixedRandom(roll));
        // A roll of -1 is only the mark for the special draw, not a number to land on.
        var draw = roll < 0 ? sale.DrawSpecial() : sale.DrawRegular();

        Assert.Equal((200, (int)(low * 200), face), (sale.Bought, sale.Offer, sale.Face()));
        Assert.Equal(draw.amount, sale.Offer);
        Assert.Equal((int)(low * 200) - 200, sale.Profit);
    }

    // However the player leaves the sold stage, the offer is paid once at the accept and once more only for a paid video.
    [Theory]
    [InlineData("store single", 1)]
    [InlineData("store double", 2)]
    [InlineData("double", 2)]
    [InlineData("single", 1)]
    [InlineData("store store single double", 1)]
    [InlineData("store double double single", 2)]
    public void TheSaleIsStoredOnceAtTheSingleOfferAndAPaidVideoAddsTheSecondAmountOnce(string steps, int times)
    {
        var sale = Open();
        int offer = sale.DrawRegular().amount;
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "store":
                    sale.Store();
                    break;
                default:
                    sale.Finish(step == "double");
                    break;
            }
        }

        var kept = new PlayerData();
        kept.LoadData();
        var m = kept.Model;
        // The count of 1 for "store store single double" shows that a repeated store pays nothing
        // more and that the first Finish decides.
        Assert.Equal((40L + times * offer, (string?)null, 1, false), (m.MarketData.Coins, m.MarketData.SelectedCity?.city, m.CitiesPassed, m.cityWillChange));
        // The city keeps the single offer as its sell price even when the video doubled the coins.
        Assert.Equal((true, offer), (Rome.isSold, Rome.sellPrice));
        Assert.Equal([Rome], _told);
        Assert.True(sale.IsFinished);
        Assert.False(sale.Finish(true), "a finished sale ends only once");
    }

    [Fact]
    public void TheListAndThePlayerAreStoredInOneCommitAndTheListedEntryOfAReadBackCityIsSoldToo()
    {
        // A city read back from the player's save is a copy of the list's entry, not the entry itself.
        var copy = new UnlockableCityModel { city = "Rome", price = Rome.price };
        _market.Market.SelectedCity = copy;
        var sale = Open();
        sale.DrawRegular();

        sale.Store();

        // One inner list with both keys means a single batch; two separate writes would appear as
        // two lists.
        Assert.Equal([[_market.Cities.saveName, PlayerData.StoreKey]], _market.Store.Commits);
        Assert.Equal((true, sale.Offer), (Rome.isSold, Rome.sellPrice));
        Assert.Equal((true, sale.Offer), (copy.isSold, copy.sellPrice));
        Assert.True(sale.IsStored);
        Assert.False(sale.IsFinished, "the player still chooses single or double");
    }

    [Fact]
    public void WithNoCityOnSaleNothingIsStoredOrPaid()
    {
        _market.Market.SelectedCity = null;
        var sale = Open();
        sale.DrawRegular();

        sale.Store();

        Assert.False(sale.Finish(true));
        Assert.Equal((40L, 0, false), (_market.Market.Coins, _market.Player.Model.CitiesPassed, sale.IsStored));
        Assert.Empty(_market.Store.Commits);
        Assert.Empty(_told);
    }
}
