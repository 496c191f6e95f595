/*
 * Checks how saved player progress is loaded, mended and written back. Most tests put a JSON text
 * under the PlayerData key of a fresh world, call LoadData and compare the model, the store, the
 * error lines and the folder of texts kept aside. Two call PlayerDataReader.Read directly, with a
 * list that collects faults. The last one counts writes to see how batches hold saves back.
 */
using System.Text.Json.Nodes;

namespace DipDye.Game.Tests;

public class PlayerDataTests
{
    /// <summary>
    /// A document with no faults, from which each case spoils one field. Its version equals the
    /// default version of GameTestWorld, so no settings are reset by a version change.
    /// </summary>
    private const string Sound = "{\"LevelsPassed\":7,\"CitiesPassed\":1,\"VibrationDisabled\":true,\"CurrentVersion\":\"1.0.0\",\"HasPurchasedNoAds\":false,"
        + "\"MarketData\":{\"Coins\":250,\"unlockedPageCount\":1,\"SelectedCity\":{\"price\":150,\"city\":\"London\",\"isSold\":false,\"sellPrice\":0},\"isMarketSetup\":true},"
        + "\"cityWillChange\":false}";

    /// <summary>
    /// A lost level count comes back as 5, not 0, while the stored one city stands. Coins are
    /// mended by kind: -5 and text become 0, 1e30 is cut to 10^18, and 250.7 loses its fraction.
    /// Only a market that is missing as a whole restarts with 100 coins.
    /// </summary>
    [Theory]
    // field, stored value → levels, cities, coins, page, selected city, city will change, vibration off
    [InlineData("LevelsPassed", "-3", "5,1,250,1,London,False,True")]
    [InlineData("LevelsPassed", "2147483647", "5,1,250,1,London,False,True")]
    [InlineData("LevelsPassed", "1e10", "5,1,250,1,London,False,True")]
    [InlineData("LevelsPassed", "\"7\"", "5,1,250,1,London,False,True")]
    [InlineData("CitiesPassed", "-1", "7,1,250,1,London,False,True")]
    [InlineData("MarketData", "null", "7,1,100,0,,False,True")]
    [InlineData("MarketData.Coins", "-5", "7,1,0,1,London,False,True")]
    [InlineData("MarketData.Coins", "1e30", "7,1,1000000000000000000,1,London,False,True")]
    [InlineData("MarketData.Coins", "\"lots\"", "7,1,0,1,London,False,True")]
    [InlineData("MarketData.unlockedPageCount", "-2", "7,1,250,0,London,False,True")]
    [InlineData("MarketData.SelectedCity", "17", "7,1,250,1,,False,True")]
    [InlineData("cityWillChange", "\"yes\"", "7,1,250,1,London,False,True")]
    [InlineData("MarketData.Coins", "250.7", "7,1,250,1,London,False,True")]
    // An unreadable version reads as another version: the settings reset with it.
    [InlineData("CurrentVersion", "7", "7,1,250,1,London,False,False")]
    public void AnUnusableFieldIsResetWithOneLineAndEverySoundFieldIsKept(string field, string value, string expected)
    {
        using var world = new GameTestWorld();
        var doc = JsonNode.Parse(Sound)!;
        var parts = field.Split('.');
        // A dotted name reaches one level down: MarketData.Coins takes the MarketData object as
        // owner and sets its Coins. A plain name is set on the document itself.
        var owner = parts.Length == 1 ? doc : doc[parts[0]]!;
        // The value is parsed as JSON, so a quoted 7 becomes a string and the word null is written
        // as a JSON null.
        owner[parts[^1]] = JsonNode.Parse(value);
        world.Engine.ObscuredPrefs.SetString("PlayerData", doc.ToJsonString());

        var data = new PlayerData();
        data.LoadData();

        Assert.Equal(expected, Summary(data.Model));
        var error = Assert.Single(world.Lines, l => l.Type == DipDye.Platform.LogType.Error);
        Assert.Contains(field, error.Message);
        // The text is kept aside once even when just a single field was unusable.
        Assert.Single(Directory.GetFiles(Path.Combine(world.DataDir, "kept-aside"), "PlayerData-*.json"));
        // The mended document was stored: the next start reads it without a word.
        var again = new PlayerData();
        again.LoadData();
        Assert.Equal(expected, Summary(again.Model));
        // The lines of both loads are counted together, so one error in total means the second
        // load added none.
        Assert.Single(world.Lines, l => l.Type == DipDye.Platform.LogType.Error);
    }

    /// <summary>
    /// A missing city joins as an empty string, which is why some expected texts have two commas in
    /// a row.
    /// </summary>
    private static string Summary(PlayerDataModel m) => string.Join(",", m.LevelsPassed, m.CitiesPassed, m.MarketData.Coins, m.MarketData.unlockedPageCount,
        m.MarketData.SelectedCity?.city, m.cityWillChange, m.VibrationDisabled);

    [Fact]
    public void FirstStartStoresANewPlayerWithTheStartingCoins()
    {
        using var world = new GameTestWorld();
        var data = new PlayerData();
        data.LoadData();
        // Reads the store and not the model, so the test proves that a first start also saves.
        var stored = PlayerData.TryParse(world.Engine.ObscuredPrefs.GetString("PlayerData"))!;
        Assert.Equal(0, stored.LevelsPassed);
        Assert.Equal(100, stored.MarketData.Coins);
        Assert.Null(stored.MarketData.SelectedCity);
        Assert.False(stored.MarketData.isMarketSetup);
        Assert.Equal("1.0.0", stored.CurrentVersion);
    }

    /// <summary>
    /// Each half has its own world, and the first is disposed before the second is made, because
    /// both reset the same game statics.
    /// </summary>
    [Fact]
    public void SameVersionRewritesNothingAndAVersionChangeResetsOnlyTheSettings()
    {
        using (var world = new GameTestWorld("1.0.0"))
        {
            var prefs = world.Engine.ObscuredPrefs;
            const string doc = "{\"LevelsPassed\":7,\"CitiesPassed\":1,\"VibrationDisabled\":true,\"CurrentVersion\":\"1.0.0\",\"HasPurchasedNoAds\":true,\"MarketData\":{\"Coins\":250,\"unlockedPageCount\":1,\"SelectedCity\":null,\"isMarketSetup\":true},\"cityWillChange\":true}";
            prefs.SetString("PlayerData", doc);
            new PlayerData().LoadData();
            // Compares the raw text, so a rewrite that altered the order or the set of fields
            // would show.
            Assert.Equal(doc, prefs.GetString("PlayerData"));
        }
        using (var world = new GameTestWorld("1.1.0"))
        {
            var prefs = world.Engine.ObscuredPrefs;
            prefs.SetString("PlayerData", "{\"LevelsPassed\":7,\"VibrationDisabled\":true,\"CurrentVersion\":\"1.0.0\",\"HasPurchasedNoAds\":true,\"MarketData\":{\"Coins\":250}}");
            var data = new PlayerData();
            data.LoadData();
            Assert.Contains("version change", world.Messages);
            var m = PlayerData.TryParse(prefs.GetString("PlayerData"))!;
            // Progress survives the move from 1.0.0 to 1.1.0 with 7 levels and 250 coins, while
            // the two switches stored as true read false and the new version is saved.
            Assert.Equal((7, 250, false, false, "1.1.0"), (m.LevelsPassed, m.MarketData.Coins, m.VibrationDisabled, m.HasPurchasedNoAds, m.CurrentVersion));
        }
    }

    [Fact]
    public void UnreadableProgressIsKeptAsideAndTheGameStartsFresh()
    {
        using var world = new GameTestWorld();
        world.Engine.ObscuredPrefs.SetString("PlayerData", "{\"LevelsPassed\":12,");
        var data = new PlayerData();
        data.LoadData();
        Assert.Equal(0, data.Model.LevelsPassed);
        var kept = Directory.GetFiles(Path.Combine(world.DataDir, "kept-aside"), "PlayerData-*.json");
        Assert.Single(kept);
        // The broken text must be kept letter for letter, since the store itself goes on with a
        // new player.
        Assert.Equal("{\"LevelsPassed\":12,", File.ReadAllText(kept[0]));
        Assert.Contains(world.Lines, l => l.Type == DipDye.Platform.LogType.Error && l.Message.Contains("PlayerData could not be read"));
    }

    [Fact]
    public void SettingCityWillChangeToItsValueStillSaves()
    {
        using var world = new GameTestWorld();
        var data = new PlayerData();
        data.LoadData();
        // Removing the key makes the next write visible: if the setter skipped equal values, the
        // key would stay absent.
        world.Engine.ObscuredPrefs.DeleteKey("PlayerData");
        data.CityWillChange = false;
        Assert.True(world.Engine.ObscuredPrefs.HasKey("PlayerData"));
    }

    /// <summary>
    /// An absent key is a new player, not damage, so neither an error nor the folder may appear.
    /// </summary>
    [Fact]
    public void AFirstStartIsNotAnUnreadableSave()
    {
        using var world = new GameTestWorld();

        new PlayerData().LoadData();

        Assert.DoesNotContain(world.Lines, l => l.Type == DipDye.Platform.LogType.Error);
        Assert.False(Directory.Exists(Path.Combine(world.DataDir, "kept-aside")));
    }

    // Values a document may leave out read as off or none, without a fault; values at the top of their ranges are kept.
    [Fact]
    public void LeftOutSwitchesReadAsOffAndTopValuesAreKeptWithoutAFault()
    {
        // Fields that are left out must not be listed here, only ones that are present and
        // unusable.
        var faults = new List<string>();
        var m = PlayerDataReader.Read("{\"LevelsPassed\":100000000,\"MarketData\":{\"Coins\":5,\"unlockedPageCount\":100000}}", 5, 100, faults)!;

        Assert.Empty(faults);
        Assert.Equal((100000000, 100000), (m.LevelsPassed, m.MarketData.unlockedPageCount));
        Assert.Equal((false, false, false, false, false, false, false), (m.VibrationDisabled, m.SoundDisabled, m.MusicDisabled, m.HasPurchasedNoAds, m.cityWillChange, m.hintOwed, m.MarketData.isMarketSetup));
    }

    /// <summary>
    /// The stored values differ from off and zero, so a field the reader skipped would show. A
    /// negative sellPrice is kept, unlike negative coins.
    /// </summary>
    [Fact]
    public void TheSwitchesAndTheSelectedCitysSaleAreReadBackAsStored()
    {
        const string doc = "{\"LevelsPassed\":7,\"HasPurchasedNoAds\":true,\"hintOwed\":true,\"MarketData\":{\"Coins\":5,\"isMarketSetup\":true,"
            + "\"SelectedCity\":{\"price\":150,\"city\":\"London\",\"isSold\":true,\"sellPrice\":-20}}}";

        var m = PlayerDataReader.Read(doc, 5, 100, [])!;

        Assert.Equal((true, true, true), (m.HasPurchasedNoAds, m.hintOwed, m.MarketData.isMarketSetup));
        var city = m.MarketData.SelectedCity!;
        Assert.Equal(("London", 150, true, -20), (city.city, city.price, city.isSold, city.sellPrice));
    }

    // A player whose market was lost starts it again with the economy's starting coins.
    [Fact]
    public void ALostMarketStartsAgainWithTheConfiguredStartingCoins()
    {
        using var world = new GameTestWorld();
        var config = new GameConfig();
        config.Model.EconomyModel = EconomyCheck.Defaults();
        // 70 differs from the 100 used without a configuration, so the result shows where the
        // coins came from. Init has to come before LoadData, which does the mending.
        config.Model.EconomyModel.StartingPrice = 70;
        world.Engine.ObscuredPrefs.SetString("PlayerData", "{\"LevelsPassed\":7,\"CurrentVersion\":\"1.0.0\",\"MarketData\":null}");
        var data = new PlayerData();
        data.Init(world.Engine, config);

        data.LoadData();

        Assert.Equal(70, data.Model.MarketData.Coins);
    }

    // ops: "b" opens a batch, "e" ends the last one opened, "E" ends it a second time, "s" saves → writes of the document.
    [Theory]
    [InlineData("s", 1)]
    [InlineData("bse", 1)]
    [InlineData("bsbsee", 1)]
    [InlineData("be", 0)]
    [InlineData("bsebe", 1)]
    [InlineData("bseEbs", 1)]
    [InlineData("bseEbse", 2)]
    public void SavesInsideABatchAreOneWriteWhenItEnds(string ops, int writes)
    {
        // Only the end of the outermost batch writes, and only if something was saved. In bsbsee
        // the inner end writes nothing and the outer end writes once. In bseEbs the second end of
        // a closed batch must not count: if it did, the next batch would not hold the last save
        // back and there would be 2 writes instead of 1.
        using var world = new GameTestWorld();
        var store = new RecordingStore();
        // Swapped in before the player data is made, so the recorder sees all of its writes.
        world.Engine.ObscuredPrefs = store;
        var data = new PlayerData();
        // Batches end in reverse order of opening, so the letter e closes the innermost one.
        var open = new Stack<IDisposable>();
        IDisposable? last = null;
        foreach (var op in ops)
        {
            switch (op)
            {
                case 'b':
                    open.Push(data.Batch());
                    break;
                case 'e':
                    last = open.Pop();
                    last.Dispose();
                    break;
                case 'E':
                    // Needs an earlier e in the text, because it disposes the batch that was ended
                    // last.
                    last!.Dispose();
                    break;
                default:
                    data.SaveData();
                    break;
            }
        }

        Assert.Equal(writes, store.Writes.Count(w => w.key == PlayerData.StoreKey));
    }
}
