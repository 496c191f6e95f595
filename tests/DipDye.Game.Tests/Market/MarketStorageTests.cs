/*
 * Checks what the city list and the economy check make of stored data that is sound, missing,
 * unreadable or out of range. Most tests take a MarketFixture, whose market has been set up once,
 * spoil the store or a model, and run Cities.Setup again as a later start would. They then compare
 * the list in memory, the copy read back from the store and the log lines, since a repair must
 * show in each of them. The economy tests at the end need only a GameTestWorld, because
 * EconomyCheck.Validated works on a model and a console.
 */
using System.Numerics;
using System.Text.Json;

namespace DipDye.Game.Tests;

public sealed class MarketStorageTests
{
    [Fact]
    public void AStoredListWithEntriesIsLoadedUnchangedAndNotRewritten()
    {
        using var f = new MarketFixture(coins: 100);
        f.Cities.unlockableCities[2].isSold = true;
        f.Cities.unlockableCities[2].sellPrice = 300;
        f.Cities.SaveData();
        f.Store.Writes.Clear();

        // Emptying the list in memory means the sale found afterwards can only have come from the
        // store.
        f.Cities.unlockableCities = [];
        f.Cities.LoadData();

        Assert.DoesNotContain(f.Store.Writes, w => w.key == "market_data");
        Assert.Equal((true, 300, 225), (f.Cities.unlockableCities[2].isSold, f.Cities.unlockableCities[2].sellPrice, f.Cities.unlockableCities[2].price));
    }

    [Fact]
    public void AnUnreadableListIsKeptAsideAndRebuiltWithPricesWhileTheCoinsStay()
    {
        using var f = new MarketFixture(coins: 777);
        // The text breaks off in the middle of an entry, so it cannot be parsed at all and no
        // single entry can be saved from it.
        f.World.Engine.ObscuredPrefs.SetString("market_data", "[{\"price\":1,");
        f.Player.SaveData();

        f.Cities.Setup(f.Player);

        Assert.Equal(777, f.Market.Coins);
        Assert.Equal(12, f.Cities.unlockableCities.Count);
        Assert.Equal(1518, f.Cities.unlockableCities[11].price);
        Assert.Contains(f.World.Lines, l => l.Message.Contains("market_data could not be read") && l.Message.Contains("kept"));
        var kept = Directory.GetFiles(Path.Combine(f.World.DataDir, "kept-aside"), "market_data-*.json");
        // The file set aside must hold the exact text that failed to parse, and there must be just
        // one such file.
        Assert.Equal("[{\"price\":1,", File.ReadAllText(Assert.Single(kept)));
        // The rebuilt list has to be in the store too, or the next start would meet the same
        // unreadable text.
        var stored = JsonSerializer.Deserialize(f.World.Engine.ObscuredPrefs.GetString("market_data"), GameJson.Default.ListUnlockableCityModel)!;
        Assert.Equal(100, stored[0].price);
    }

    [Theory]
    // How the list was lost, cities passed, the city in play → the cities that stay sold
    [InlineData("absent", 2, "Paris", "Rome,London")]
    [InlineData("unreadable", 2, "Paris", "Rome,London")]
    [InlineData("absent", 2, null, "Rome,London")]
    // Bought out of the play order: the city in play is never marked sold, the next one of the order is.
    [InlineData("absent", 2, "London", "Rome,Paris")]
    [InlineData("absent", 0, "Rome", "")]
    // An empty list is a lost one too: it must not hand the sold cities out again.
    [InlineData("empty", 2, "Paris", "Rome,London")]
    public void ALostListOfASetUpMarketIsRebuiltFromTheProgressAndNeverSellsACityAgain(string lost, int passed, string? playing, string sold)
    {
        using var f = new MarketFixture(coins: 640);
        f.Player.Model.CitiesPassed = passed;
        f.Player.Model.LevelsPassed = passed * 5 + 1;
        // The city in play is a separate object, not an entry of the list, so the rebuild has to
        // recognise it by name.
        f.Market.SelectedCity = playing is null ? null : new DipDye.Game.UnlockableCityModel { city = playing, price = 150 };
        // The key is removed in each case, and only the "empty" and "unreadable" cases write
        // something back.
        f.World.Engine.ObscuredPrefs.DeleteKey("market_data");
        if (lost != "absent")
        {
            f.World.Engine.ObscuredPrefs.SetString("market_data", lost == "empty" ? "[]" : "\u0001garbage");
        }
        // Drops the lines of the fixture's set-up, so the single error counted below belongs to
        // the Setup under test.
        f.World.Lines.Clear();

        f.Cities.Setup(f.Player);

        // The rebuild walks the play order and marks as many cities sold as were passed, stepping
        // over the one in play. With 2 passed and London in play it takes Rome, skips London and
        // takes Paris; with 0 passed it marks none.
        Assert.Equal(sold, string.Join(",", f.Cities.unlockableCities.Where(c => c.isSold).Select(c => c.city)));
        Assert.Equal(playing, f.Market.SelectedCity?.city);
        Assert.Equal(640, f.Market.Coins);
        var line = Assert.Single(f.World.Lines, l => l.Type == DipDye.Platform.LogType.Error);
        Assert.Contains("rebuilt from the progress", line.Message);
        var stored = JsonSerializer.Deserialize(f.World.Engine.ObscuredPrefs.GetString("market_data"), GameJson.Default.ListUnlockableCityModel)!;
        Assert.Equal(sold, string.Join(",", stored.Where(c => c.isSold).Select(c => c.city)));
    }

    [Theory]
    // What the stored list holds in place of its first entry, or how it ends → the repair named in the line.
    [InlineData("null", "entry 0 null")]
    [InlineData("17", "entry 0 unreadable")]
    [InlineData("{\"price\":100,\"city\":\"\",\"isSold\":false,\"sellPrice\":0}", "entry 0 unreadable")]
    [InlineData("{\"price\":-5,\"city\":\"Rome\",\"isSold\":false,\"sellPrice\":0}", "entry 0 price -5")]
    [InlineData("short", "4 cities of the play order missing")]
    public void AListWithGapsOrTooFewCitiesIsMendedEntryByEntryAndKeepsItsSales(string first, string repair)
    {
        using var f = new MarketFixture(coins: 500);
        // Tokyo's sale is the one that must survive; index 3 lies outside the replaced entry and
        // inside the shortened list.
        f.Cities.unlockableCities[3].isSold = true;
        f.Cities.unlockableCities[3].sellPrice = 400;
        // Entries are serialized one by one so that raw text such as 17 or null, which no model
        // object could produce, can stand in for the first.
        var entries = f.Cities.unlockableCities.Select(c => JsonSerializer.Serialize(c, GameJson.Default.UnlockableCityModel)).ToList();
        if (first == "short")
        {
            // Eight of the twelve stay, so the last four names of the play order are missing and
            // must be added at the end.
            entries = entries.Take(8).ToList();
        }
        else
        {
            entries[0] = first;
        }
        f.World.Engine.ObscuredPrefs.SetString("market_data", "[" + string.Join(",", entries) + "]");

        f.Cities.Setup(f.Player);

        Assert.Equal(MarketFixture.Names, f.Cities.unlockableCities.Select(c => c.city));
        // Each price is 1.5 times the one before it with the fraction carried on and cut only for
        // the result: 225, 337.5, 506.25 give 225, 337, 506. The second page starts at 200, twice
        // the first page's 100, and a mended entry gets the price of its place.
        Assert.Equal([100, 150, 225, 337, 506, 759, 200, 300, 450, 675, 1012, 1518], f.Cities.unlockableCities.Select(c => c.price));
        Assert.Equal((true, 400), (f.Cities.unlockableCities[3].isSold, f.Cities.unlockableCities[3].sellPrice));
        var error = Assert.Single(f.World.Lines, l => l.Type == DipDye.Platform.LogType.Error);
        Assert.Contains(repair, error.Message);
        var stored = JsonSerializer.Deserialize(f.World.Engine.ObscuredPrefs.GetString("market_data"), GameJson.Default.ListUnlockableCityModel)!;
        Assert.Equal(12, stored.Count);
    }

    /// <summary>
    /// The count holds the pages opened beyond the first. Twelve cities at six a page make two
    /// pages, so 1 is the highest value: 99 and 2 are cut to 1 with an error line, while 1 passes
    /// without one.
    /// </summary>
    [Theory]
    [InlineData(99, 1)]
    [InlineData(2, 1)]
    [InlineData(1, 1)]
    public void APageCountBeyondTheMarketOpensItsLastPage(int stored, int opened)
    {
        using var f = new MarketFixture(coins: 500);
        f.Market.unlockedPageCount = stored;

        f.Cities.Setup(f.Player);

        Assert.Equal(opened, f.Market.unlockedPageCount);
        Assert.Equal(stored != opened ? 1 : 0, f.World.Lines.Count(l => l.Type == DipDye.Platform.LogType.Error && l.Message.Contains("unlockedPageCount")));
    }

    [Fact]
    public void ANewPlayerOverAMarketSetUpBeforeKeepsItsSalesAndIsNotGivenASoldCity()
    {
        using var f = new MarketFixture(coins: 500);
        f.Cities.unlockableCities[0].isSold = true;
        f.Cities.SaveData();
        // The player data was lost: a new player, whose market has not been set up.
        f.Player.Model = new PlayerDataModel { MarketData = new MarketModel { Coins = 100 } };

        // The new player's market is not marked as set up, yet the stored list is loaded instead
        // of being replaced by a fresh one.
        f.Cities.Setup(f.Player);

        Assert.True(f.Cities.unlockableCities[0].isSold);
        // Rome would be the first city to hand out but is sold, and no other city is chosen in its
        // place.
        Assert.Null(f.Market.SelectedCity);
        Assert.True(f.Market.isMarketSetup);
        Assert.Equal(100, f.Market.Coins);
    }

    // A first start's coins are the economy's starting price, stored with the market's first city.
    [Theory]
    [InlineData(70)]
    [InlineData(250)]
    public void AFirstStartGivesTheEconomysStartingPriceInCoinsAndStoresIt(int startingPrice)
    {
        using var f = new MarketFixture();
        f.Cities.economy.StartingPrice = startingPrice;
        // Wipes what the fixture stored, so the player loaded next is a new one and no list
        // exists.
        f.World.Engine.ObscuredPrefs.DeleteAll();
        var player = new PlayerData();
        player.LoadData();
        // An amount that matches neither case, so the expected coins can only come from Setup.
        player.Model.MarketData.Coins = 1;

        f.Cities.Setup(player);

        // Reading through another PlayerData proves the coins and the selected city were stored,
        // not just set in memory.
        var stored = new PlayerData();
        stored.LoadData();
        var m = stored.Model.MarketData;
        Assert.Equal((startingPrice, true, "Rome"), (m.Coins, m.isMarketSetup, m.SelectedCity?.city));
        Assert.Equal(startingPrice, f.Cities.unlockableCities[0].price);
    }

    // No coins is a sound purse: only a negative amount is a fault worth a line.
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(-4, 0, true)]
    public void OnlyNegativeCoinsAreResetWithALine(long coins, long after, bool line)
    {
        using var f = new MarketFixture();
        f.Market.Coins = coins;
        // The fixture's set-up has logged already; only lines from the next Setup may decide the
        // result.
        f.World.Lines.Clear();

        f.Cities.Setup(f.Player);

        Assert.Equal(after, f.Market.Coins);
        Assert.Equal(line, f.World.Lines.Any(l => l.Type == DipDye.Platform.LogType.Error));
    }

    [Theory]
    [InlineData(false, "Paris", 100)]
    [InlineData(true, "Rome", 200)]
    public void AForcedSetUpPricesTheListAnewAndSelectsTheFirstCityKeepingTheCoins(bool force, string selected, int firstPrice)
    {
        using var f = new MarketFixture(coins: 640);
        f.Market.SelectedCity = f.Cities.GetUnlockableCity("Paris");
        // The changed starting price shows whether the list was priced again: without force the
        // first city stays at 100 and Paris stays selected, with force it costs 200 and Rome is
        // selected.
        f.Cities.economy.StartingPrice = 200;

        f.Cities.Setup(f.Player, force);

        Assert.Equal(selected, f.Market.SelectedCity?.city);
        Assert.Equal(firstPrice, f.Cities.unlockableCities[0].price);
        Assert.Equal(640, f.Market.Coins);
        Assert.Contains("marketsetup", f.World.Messages);
    }

    [Fact]
    public void ALaterStartLinksTheSelectedCityToItsListEntryByName()
    {
        using var f = new MarketFixture(coins: 1000);
        // Stands for a city read back from a save: the same name, but another object than the
        // list's entry.
        f.Market.SelectedCity = new UnlockableCityModel { city = "Paris", price = 225 };

        f.Cities.Setup(f.Player);

        // Identity matters here, not equal values: a change made to the selected city must also
        // show in the list.
        Assert.Same(f.Cities.GetUnlockableCity("Paris"), f.Market.SelectedCity);
    }

    /// <summary>
    /// Each row gives the field's name as the log line must show it, a way to spoil it, a way to
    /// read it and the default expected back. The values are compared as objects, so a default is
    /// written in the field's own type, such as 1.5f for a float. The bands among the rows are
    /// refused for being zero, reversed, as in (3, 1), negative or too large.
    /// </summary>
    public static TheoryData<string, Action<EconomyModel>, Func<EconomyModel, object>, object> Faults => new()
    {
        { "StartingPrice", e => e.StartingPrice = -5, e => e.StartingPrice, 100 },
        { "CityPriceMultiplier", e => e.CityPriceMultiplier = 0, e => e.CityPriceMultiplier, 1.5f },
        { "PagePriceMultiplier", e => e.PagePriceMultiplier = -2, e => e.PagePriceMultiplier, 2f },
        { "GoodOfferPrice", e => e.GoodOfferPrice = default, e => e.GoodOfferPrice, new Vector2(1.5f, 1.6f) },
        { "BadOfferPrice", e => e.BadOfferPrice = new Vector2(0.9f, -0.7f), e => e.BadOfferPrice, new Vector2(0.7f, 0.9f) },
        { "AverageOfferChance", e => e.AverageOfferChance = -1, e => e.AverageOfferChance, 30 },
        // Values so large that prices, pages or offers would run past what the coins can count.
        { "StartingPrice", e => e.StartingPrice = 2_000_000_000, e => e.StartingPrice, 100 },
        { "CityPriceMultiplier", e => e.CityPriceMultiplier = 1e6f, e => e.CityPriceMultiplier, 1.5f },
        { "NextPagePriceMultiplier", e => e.NextPagePriceMultiplier = float.PositiveInfinity, e => e.NextPagePriceMultiplier, 2f },
        { "PagePriceMultiplier", e => e.PagePriceMultiplier = float.NaN, e => e.PagePriceMultiplier, 2f },
        { "BestOfferPrice", e => e.BestOfferPrice = new Vector2(1.5f, 1e9f), e => e.BestOfferPrice, new Vector2(1.5f, 2f) },
        { "GoodOfferChance", e => e.GoodOfferChance = 500, e => e.GoodOfferChance, 45 },
        // A missing band reads as (0, 0) and would be stored so.
        { "RewardedOfferPrice", e => e.RewardedOfferPrice = default, e => e.RewardedOfferPrice, new Vector2(2f, 2.4f) },
        { "RewardedOfferPrice", e => e.RewardedOfferPrice = new Vector2(3f, 1f), e => e.RewardedOfferPrice, new Vector2(2f, 2.4f) },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EconomyFieldsThatAreMissingNegativeOrTooLargeTakeTheirDefaultsWithOneErrorLine(string field, Action<EconomyModel> spoil, Func<EconomyModel, object> read, object expected)
    {
        using var world = new GameTestWorld();
        var model = EconomyCheck.Defaults();
        // Only one field is spoiled in a model that is otherwise all defaults, so exactly one
        // error line may appear and it must name that field.
        spoil(model);

        var checkedModel = EconomyCheck.Validated(model, world.Engine.Console);

        Assert.Equal(expected, read(checkedModel));
        var error = Assert.Single(world.Lines, l => l.Message.StartsWith("economy_model"));
        Assert.Contains(field, error.Message);
    }

    [Fact]
    public void ASoundEconomyPassesWithoutAnErrorAndAMissingOneIsReplaced()
    {
        using var world = new GameTestWorld();
        var model = EconomyCheck.Defaults();
        // A value that differs from the default of 100 but is in range; getting 250 back shows
        // that sound settings are left alone.
        model.StartingPrice = 250;

        Assert.Equal(250, EconomyCheck.Validated(model, world.Engine.Console).StartingPrice);
        Assert.DoesNotContain(world.Lines, l => l.Message.StartsWith("economy_model"));

        // With no model at all the result is a full set of defaults, so callers still get a usable
        // economy, and the log says it was missing.
        Assert.Equal(100, EconomyCheck.Validated(null, world.Engine.Console).StartingPrice);
        Assert.Contains(world.Lines, l => l.Message.StartsWith("economy_model is missing"));
    }
}
