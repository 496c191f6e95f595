/*
 * Checks the city market: the price list, which card face a purse earns, buying cities and pages,
 * and the ways out for a player who cannot pay. The screen tests build a MarketFixture with chosen
 * coins, cities and unlocked pages, adjust the city list where needed, and only then call
 * Activate, which works out the page, the card faces and any coins given. They then act through
 * the screen or a card and read the result from the market, the cities and the recorded store
 * writes. The Indices and Buttons helpers turn compact test data into checks.
 */
using System.Text.Json;

namespace DipDye.Game.Tests;

public sealed class MarketTests
{
    /// <summary>
    /// A price is 100 doubled for each page and multiplied by 1.5 for each card along the page,
    /// with the fraction cut only at the end. Index 4 is 100 * 1.5^4 = 506.25, so 506; growing it
    /// from the already cut 337 would give 505. Index 6 starts the second page at 200.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 150)]
    [InlineData(2, 225)]
    [InlineData(3, 337)]
    [InlineData(4, 506)]
    [InlineData(5, 759)]
    [InlineData(6, 200)]
    [InlineData(7, 300)]
    [InlineData(8, 450)]
    [InlineData(9, 675)]
    [InlineData(10, 1012)]
    [InlineData(11, 1518)]
    public void DefaultEconomyPricesTheFirstTwoPages(int index, int price)
    {
        Assert.Equal(price, UnlockableCityManager.CityPrice(index, EconomyCheck.Defaults()));
    }

    [Fact]
    public void ALongListStopsGrowingAtTheHighestPriceInsteadOfWrappingRound()
    {
        // Both settings sit at their upper limits and index 240 is the first card forty pages on,
        // so the unbounded product is far beyond the cap. The result must be exactly MaxCityPrice,
        // since an overflow could turn the price negative or small.
        var e = EconomyCheck.Defaults();
        (e.StartingPrice, e.PagePriceMultiplier) = (EconomyCheck.MaxStartingPrice, EconomyCheck.MaxMultiplier);

        Assert.Equal(EconomyCheck.MaxCityPrice, UnlockableCityManager.CityPrice(6 * 40, e));
    }

    [Fact]
    public void FirstStartPricesTheListSelectsTheFirstCityForFreeAndWritesMarketsetup()
    {
        // The purse of 100 equals the first price, yet the first city comes already selected as
        // part of setup, not through a purchase.
        using var f = new MarketFixture(coins: 100);

        Assert.Equal([100, 150, 225, 337, 506, 759, 200, 300, 450, 675, 1012, 1518], f.Cities.unlockableCities.Select(c => c.price));
        Assert.Same(f.Cities.unlockableCities[0], f.Market.SelectedCity);
        Assert.True(f.Market.isMarketSetup);
        Assert.Contains("marketsetup", f.World.Messages);
    }

    [Fact]
    public void With200CoinsEachPriceIsJudgedAloneAndTheFirstDearerCardIsTheRewardedOne()
    {
        // 100 and 150 together cost more than 200, but both stay active because each is compared
        // with the whole purse. 225 is the first price above it and takes the video; the dearer
        // cards after it get no offer.
        using var f = new MarketFixture(coins: 200);
        f.Screen.Activate();

        Assert.Equal("active,active,rewarded,cannot,cannot,cannot", f.Faces);
        Assert.Equal([false, false, true, false, false, false], f.Cards.Select(c => c.isRewarded));
        Assert.Equal("PAGE1", f.Screen.PageText!.text);
        Assert.Equal(1518, f.Screen.pagePrice);
    }

    [Fact]
    public void SecondPageShowsListEntriesSixToElevenAndAShortLastPageHidesItsEmptyCards()
    {
        // Eight cities fill one page of six and leave two on the second. With one extra page
        // unlocked the screen opens on that page, and the four cards without a city are switched
        // off, which Faces shows as a dash.
        using var f = new MarketFixture(coins: 5000, cities: 8, unlockedPages: 1);
        f.Screen.Activate();

        Assert.Equal(1, f.Screen.currentPage);
        Assert.Equal(["Sydney", "Moscow"], f.Cards.Where(c => c.gameObject.activeSelf).Select(c => c.unlockableCity!.city));
        Assert.Equal("active,active,-,-,-,-", f.Faces);
    }

    [Fact]
    public void ThePagesFollowTheStoredListEvenWhenThisStartOrdersFewerCities()
    {
        using var f = new MarketFixture(coins: 2000);
        // A later fetch stored a shorter order than the one the list was made from.
        f.Cities.cityNames = () => [.. MarketFixture.Names.Take(6)];
        f.Screen.Activate();

        // Twelve stored cities make two pages of six. Counting the six names of the new order
        // would give one page and put the second half of the stored list out of reach.
        Assert.Equal(2, f.Screen.numberOfpages);
        Assert.True(f.Screen.UnlockNextPageButton!.gameObject.activeSelf);
    }

    [Fact]
    public void BuyingTheSecondPageMovesToItHidesNextShowsPreviousAndTakesTheExactPrice()
    {
        using var f = new MarketFixture(coins: 2000);
        f.Screen.Activate();
        // The tuple reads next, previous, unlock. While the second page is locked the first page
        // offers only the unlock button; once it is bought, next takes that place on the first
        // page.
        Assert.Equal((false, false, true), Buttons(f));

        f.Screen.UnlockNextPageButtonClicked();

        Assert.Equal(1, f.Screen.currentPage);
        Assert.Equal(1, f.Market.unlockedPageCount);
        Assert.Equal(2000 - 1518, f.Market.Coins);
        Assert.Equal((false, true, false), Buttons(f));
        Assert.Equal("PAGE2", f.Screen.PageText!.text);

        f.Screen.PreviousPageButtonClicked();
        Assert.Equal((true, false, false), Buttons(f));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void AMarketWithoutANextPageNeverOpensOneForNothing(int cities)
    {
        // Neither zero nor three cities fill the first page, so there is nothing to sell behind
        // it. The purse is large, which means a refusal cannot come from a lack of coins.
        using var f = new MarketFixture(coins: 5000, cities: cities);
        f.Screen.Activate();

        Assert.False(f.Screen.UnlockNextPageButton!.gameObject.activeSelf);
        // Called directly because the button is hidden: the purchase itself has to refuse as well,
        // without counting a page, taking coins or storing the player.
        f.Screen.TryToPurchasePage(1);

        Assert.Equal((0, 5000), (f.Market.unlockedPageCount, f.Market.Coins));
        Assert.DoesNotContain(f.Store.Writes, w => w.key == PlayerData.StoreKey);
    }

    [Fact]
    public void APageThatCannotBePaidIsNotBought()
    {
        // One coin short of the page price of 1518, so the comparison is tested right at its edge.
        using var f = new MarketFixture(coins: 1517);
        f.Screen.Activate();

        f.Screen.UnlockNextPageButtonClicked();

        Assert.Equal((0, 0, 1517), (f.Screen.currentPage, f.Market.unlockedPageCount, f.Market.Coins));
        Assert.DoesNotContain(f.Store.Writes, w => w.key == PlayerData.StoreKey);
    }

    [Theory]
    [InlineData(50, 1518)]
    [InlineData(4000, 4000)]
    public void APageOfSoldCitiesGivesAtLeastThePagePriceAndAllowsAVideoUnlock(int coins, int after)
    {
        // The gift lifts the purse up to the page price and is not added to it: 50 becomes 1518,
        // not 1568, and 4000 is left alone. Without it, a player with a sold-out page and few
        // coins could neither buy a city there nor open the next page.
        using var f = new MarketFixture(coins: coins);
        foreach (var c in f.Cities.unlockableCities.Take(6))
        {
            c.isSold = true;
        }
        f.Screen.Activate();

        Assert.True(f.Screen.UnlockWithRewarded);
        Assert.Equal(after, f.Market.Coins);
        Assert.Equal("sold,sold,sold,sold,sold,sold", f.Faces);
    }

    /// <summary>
    /// Tokyo is the fourth city and costs 337. The rows stand one coin below, exactly on and well
    /// above that price: 336 is refused and kept, 337 goes down to 0, and 1000 leaves 663.
    /// </summary>
    [Theory]
    [InlineData(336, false, 336)]
    [InlineData(337, true, 0)]
    [InlineData(1000, true, 663)]
    public void APurchaseNeedsTheWholePriceAndNeverLeavesCoinsBelowZero(int coins, bool bought, int left)
    {
        using var f = new MarketFixture(coins: coins);
        f.Screen.Activate();
        var tokyo = f.Cities.GetUnlockableCity("Tokyo")!;
        var before = f.Market.SelectedCity;

        Assert.Equal(bought, f.Screen.TryToPurchase(tokyo));

        Assert.Equal(left, f.Market.Coins);
        Assert.Same(bought ? tokyo : before, f.Market.SelectedCity);
    }

    [Fact]
    public void ATapOnACardThatCannotBePaidBuysNothingAndWritesNothing()
    {
        using var f = new MarketFixture(coins: 200);
        f.Screen.Activate();
        var selected = f.Market.SelectedCity;

        // The fifth card costs 506 and is not the video card, which is the third at 225, so a tap
        // can only lead to the message.
        f.Cards[4].CardClicked();

        Assert.Equal(200, f.Market.Coins);
        Assert.Same(selected, f.Market.SelectedCity);
        Assert.Empty(f.Store.Writes);
        Assert.Contains("not enough coins", f.World.Messages);
    }

    [Fact]
    public void APurchaseIsOneWriteThatCarriesBothTheCoinsAndTheCityAndItReloads()
    {
        using var f = new MarketFixture(coins: 500);
        f.Screen.Activate();
        // Drops what was written up to here, so that Assert.Single below counts the purchase
        // alone.
        f.Store.Writes.Clear();

        Assert.True(f.Screen.TryToPurchase(f.Cities.GetUnlockableCity("Tokyo")!));

        // Coins and city must travel in the same write. With two writes, a stop between them could
        // keep the payment without the city, or the city without the payment. 500 - 337 leaves the
        // 163 checked below.
        var write = Assert.Single(f.Store.Writes);
        Assert.Equal(PlayerData.StoreKey, write.key);
        var stored = JsonSerializer.Deserialize(write.value, GameJson.Default.PlayerDataModel)!;
        Assert.Equal((163, "Tokyo"), (stored.MarketData.Coins, stored.MarketData.SelectedCity?.city));

        var reloaded = new PlayerData();
        reloaded.LoadData();
        Assert.Equal((163, "Tokyo"), (reloaded.Model.MarketData.Coins, reloaded.Model.MarketData.SelectedCity?.city));
    }

    [Fact]
    public void TheRewardedCardGivesItsCityOnlyForAPaidOutVideoAndTakesNoCoins()
    {
        using var f = new MarketFixture(coins: 200);
        f.Screen.Activate();
        var card = f.Cards[2];
        var selected = f.Market.SelectedCity;

        // The third card costs 225 against a purse of 200, so it is the video card. The tap and an
        // unpaid answer must both leave the selection as it was; the paid answer then hands over
        // Paris and closes the screen.
        card.CardClicked();
        card.OnRewardedFinished(false);
        Assert.Same(selected, f.Market.SelectedCity);

        card.OnRewardedFinished(true);
        Assert.Equal("Paris", f.Market.SelectedCity?.city);
        Assert.Equal(200, f.Market.Coins);
        Assert.False(f.Screen.enabled);
    }

    /// <summary>
    /// The sold column lists indices and ranges, and the page column is the number of extra pages
    /// unlocked, which is also the page the screen opens on. In the 758 row the last unsold city
    /// costs 759 and the next page 1518, so one missing coin leaves the video as the only way on.
    /// </summary>
    [Theory]
    // A city sold at a loss leaves coins below its price: the video card skips it for the next unsold city.
    [InlineData(392, "0-4", 0, "sold,sold,sold,sold,sold,rewarded", false)]
    [InlineData(0, "", 0, "rewarded,cannot,cannot,cannot,cannot,cannot", false)]
    [InlineData(0, "0,2", 0, "sold,rewarded,sold,cannot,cannot,cannot", false)]
    // An affordable city on an earlier page is a way on without a video.
    [InlineData(100, "6-10", 1, "sold,sold,sold,sold,sold,rewarded", true)]
    [InlineData(100, "0-10", 1, "sold,sold,sold,sold,sold,rewarded", false)]
    // Enough for the next page is a way on too.
    [InlineData(1518, "0-4", 0, "sold,sold,sold,sold,sold,active", true)]
    [InlineData(758, "0-4", 0, "sold,sold,sold,sold,sold,rewarded", false)]
    // A page of sold cities gives exactly the next page's price: that pays for the page.
    [InlineData(50, "0-5", 0, "sold,sold,sold,sold,sold,sold", true)]
    public void TheVideoCardLandsOnAnUnsoldCityAndTheMarketKnowsWhenItIsTheOnlyWayOn(int coins, string sold, int page, string faces, bool withoutVideo)
    {
        using var f = new MarketFixture(coins: coins, unlockedPages: page);
        foreach (var i in Indices(sold))
        {
            f.Cities.unlockableCities[i].isSold = true;
        }
        f.Screen.Activate();

        Assert.Equal(faces, f.Faces);
        Assert.Equal(withoutVideo, f.Screen.CanGoOnWithoutVideo());
    }

    [Fact]
    public void WithoutAVideoTheOnlyWayOnIsTheVideoCardsCityForFreeAndOnlyThen()
    {
        using var f = new MarketFixture(coins: 392);
        foreach (var c in f.Cities.unlockableCities.Take(5))
        {
            c.isSold = true;
        }
        // Only the sixth city, at 759, is unsold on the open page and the next page costs 1518, so
        // 392 coins buy neither. That is the condition under which a failed video still gives the
        // city away.
        f.Screen.Activate();

        // The adverts are not running in this world, so the video fails at once.
        f.Cards[5].CardClicked();

        Assert.Equal("Rio", f.Market.SelectedCity?.city);
        Assert.Equal(392, f.Market.Coins);
        Assert.False(f.Screen.enabled);

        // The counter-case: 200 coins still pay for the cities at 100 and 150, so the same failed
        // video gives nothing and the screen stays open.
        using var rich = new MarketFixture(coins: 200);
        rich.Screen.Activate();
        var selected = rich.Market.SelectedCity;
        rich.Cards[2].CardClicked();
        Assert.Same(selected, rich.Market.SelectedCity);
        Assert.True(rich.Screen.enabled);
    }

    [Fact]
    public void WhenEveryCityIsSoldTheMarketOpensAgainWithAllOfThemForSale()
    {
        using var f = new MarketFixture(coins: 50, unlockedPages: 1);
        foreach (var c in f.Cities.unlockableCities)
        {
            (c.isSold, c.sellPrice) = (true, 10);
        }
        f.Screen.Activate();

        // Reopening clears the sold marks both in memory and in the stored list, so a restart does
        // not find the market sold out again. The 50 coins are below the first card's price, which
        // is why that card carries the video.
        Assert.All(f.Cities.unlockableCities, c => Assert.False(c.isSold));
        Assert.Equal("rewarded,cannot,cannot,cannot,cannot,cannot", f.Faces);
        var stored = JsonSerializer.Deserialize(f.Store.GetString("market_data"), GameJson.Default.ListUnlockableCityModel)!;
        Assert.All(stored, c => Assert.False(c.isSold));
    }

    // A city that cannot be played is never for sale: with every other one sold the market opens again.
    [Fact]
    public void EveryPlayableCitySoldOpensTheMarketAgainWhateverTheUnplayableOnesAre()
    {
        using var f = new MarketFixture(coins: 50);
        foreach (var c in f.Cities.unlockableCities.Where(c => c.city != "Tokyo"))
        {
            c.isSold = true;
        }
        // Set before Activate, because opening the screen is when the sold-out check runs. Tokyo
        // is left unsold on purpose: counted as for sale, it would keep the market from ever
        // opening again.
        f.Screen.isPlayable = c => c.city != "Tokyo";

        f.Screen.Activate();

        Assert.All(f.Cities.unlockableCities, c => Assert.False(c.isSold));
    }

    /// <summary>
    /// Turns "0,2" into 0 and 2, and "6-10" into 6 through 10 with both ends included. A single
    /// number is its own first and last end, so its range has a length of one. Blank entries are
    /// dropped before int.Parse, which would throw on them.
    /// </summary>
    private static IEnumerable<int> Indices(string ranges) =>
        ranges.Split(',', StringSplitOptions.RemoveEmptyEntries).SelectMany(r =>
        {
            var ends = r.Split('-').Select(int.Parse).ToArray();
            return Enumerable.Range(ends[0], ends[^1] - ends[0] + 1);
        });

    /// <summary>
    /// Reads each button's own active flag, in the order next, previous, unlock that the callers
    /// compare against.
    /// </summary>
    private static (bool next, bool previous, bool unlock) Buttons(MarketFixture f) =>
        (f.Screen.NextPageButton!.gameObject.activeSelf, f.Screen.PreviousPageButton!.gameObject.activeSelf, f.Screen.UnlockNextPageButton!.gameObject.activeSelf);
}
