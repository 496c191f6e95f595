namespace DipDye.Game.Tests;

public class PlayerDataTests
{
    [Fact]
    public void FirstStartStoresANewPlayerWithTheStartingCoins()
    {
        using var world = new GameTestWorld();
        var data = new PlayerData();
        data.LoadData();
        var stored = PlayerData.TryParse(world.Engine.ObscuredPrefs.GetString("PlayerData"))!;
        Assert.Equal(0, stored.LevelsPassed);
        Assert.Equal(100, stored.MarketData.Coins);
        Assert.Null(stored.MarketData.SelectedCity);
        Assert.False(stored.MarketData.isMarketSetup);
        Assert.Equal("1.0.0", stored.CurrentVersion);
    }

    [Fact]
    public void SameVersionRewritesNothingAndAVersionChangeResetsOnlyTheSettings()
    {
        using (var world = new GameTestWorld("1.0.0"))
        {
            var prefs = world.Engine.ObscuredPrefs;
            const string doc = "{\"LevelsPassed\":7,\"CitiesPassed\":1,\"VibrationDisabled\":true,\"CurrentVersion\":\"1.0.0\",\"HasPurchasedNoAds\":true,\"MarketData\":{\"Coins\":250,\"unlockedPageCount\":1,\"SelectedCity\":null,\"isMarketSetup\":true},\"cityWillChange\":true}";
            prefs.SetString("PlayerData", doc);
            new PlayerData().LoadData();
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
        Assert.Equal("{\"LevelsPassed\":12,", File.ReadAllText(kept[0]));
        Assert.Contains(world.Lines, l => l.Type == DipDye.Platform.LogType.Error && l.Message.Contains("PlayerData could not be read"));
    }

    [Fact]
    public void SettingCityWillChangeToItsValueStillSaves()
    {
        using var world = new GameTestWorld();
        var data = new PlayerData();
        data.LoadData();
        world.Engine.ObscuredPrefs.DeleteKey("PlayerData");
        data.CityWillChange = false;
        Assert.True(world.Engine.ObscuredPrefs.HasKey("PlayerData"));
    }
}
