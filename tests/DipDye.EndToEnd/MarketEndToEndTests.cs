/*
 * Plays twelve headless demo levels in a process of its own, then checks the market twice: from
 * the order and amounts of the sale and purchase lines in the log, and from the preferences saved
 * in the same data directory. The amounts read from the log are the expected values for the saved
 * coins and sold cities.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using DipDye.Platform;

namespace DipDye.EndToEnd;

public class MarketEndToEndTests
{
    [Fact]
    public void TwelveLevelsPlayTwoFullCitiesWithASaleAndAPurchaseBetweenAndTheCoinsAddUp()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dipdye-e2e-market-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);

        var run = AppProcess.RunWithoutDisplay("--headless", "--demo", "--quit-after-levels", "12", "--data-dir", dir);

        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        var log = run.log;
        var sold = Regex.Matches(log, "city sold for (\\d+)").Select(m => int.Parse(m.Groups[1].Value)).ToList();
        var bought = Regex.Matches(log, "city bought: (\\w+) for (\\d+)").Select(m => (city: m.Groups[1].Value, price: int.Parse(m.Groups[2].Value))).ToList();
        // Two matches also guarantee that the index searches below find their text; a missing one
        // would give -1 and break the slice.
        Assert.Equal(2, sold.Count);
        Assert.Equal(2, bought.Count);
        Assert.Contains("marketsetup", log);
        // Five levels, a sale, a purchase, five more levels, the second sale and purchase, then the twelfth city's levels.
        int firstSale = log.IndexOf("city sold for", StringComparison.Ordinal);
        int firstBuy = log.IndexOf("city bought:", StringComparison.Ordinal);
        Assert.Equal(5, Regex.Matches(log[..firstSale], "analytics event: level_event").Count);
        Assert.True(firstBuy > firstSale);
        // Cutting at the second sale leaves 5 + 5 level events; the last two of the twelve levels
        // come after it.
        Assert.Equal(10, Regex.Matches(log[..log.LastIndexOf("city sold for", StringComparison.Ordinal)], "analytics event: level_event").Count);

        var engine = new Engine(new EngineOptions { Headless = true, DataDirectory = dir });
        using var db = PreferenceDatabase.Open(dir, engine.Console);
        using var player = JsonDocument.Parse(db.ObscuredPrefs.GetString("PlayerData"));
        var market = player.RootElement.GetProperty("MarketData");
        // Sales of 300 and 350 with purchases of 200 and 250 would leave 100 + 650 - 450 = 300
        // coins.
        Assert.Equal(100 + sold.Sum() - bought.Sum(b => b.price), market.GetProperty("Coins").GetInt32());
        Assert.Equal(bought[^1].city, market.GetProperty("SelectedCity").GetProperty("city").GetString());
        Assert.Equal(2, player.RootElement.GetProperty("CitiesPassed").GetInt32());

        using var list = JsonDocument.Parse(db.ObscuredPrefs.GetString("market_data"));
        var soldCities = list.RootElement.EnumerateArray().Where(c => c.GetProperty("isSold").GetBoolean()).Select(c => c.GetProperty("sellPrice").GetInt32());
        // The comparison is ordered, so the sold cities must stand in the list in the order they
        // were sold.
        Assert.Equal(sold, soldCities);
    }
}
