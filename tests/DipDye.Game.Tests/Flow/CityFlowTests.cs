/*
 * Plays whole stretches of the game headlessly, from passing levels through selling a city to
 * buying the next, and checks the screens, coins and records left at each step. FlowWorld builds
 * the scene, and its helpers make the taps and step the frames that let each screen settle. Tests
 * about a restart carry the preference stores and the data folder of one run into a second. Runs
 * share the game's static state, so the first has to be disposed before the next is built.
 */
namespace DipDye.Game.Tests.Flow;

public sealed class CityFlowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case, theory rows
    /// included, gets a folder of its own.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "dipdye-flow-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A failed assertion skips the run's own Dispose at the end of a test, so the statics are
        // reset here as well.
        GameHost.Reset();
        // Directory.Delete throws when the folder is missing, which would hide the test's own
        // result.
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    [Fact]
    public void EachScreenTheWayOpensIsAnnouncedWithTheTimeItTakesToComeToRest()
    {
        // With 3 of the city's 5 levels passed, the first pass below ends level 4 (NEXT) and the
        // second ends level 5 (SELL).
        using var run = FlowWorld.StartedAt(_dataDir, levelsPassed: 3);
        var opened = new List<(string, float)>();
        run.Manager.ScreenOpened += (screen, seconds) => opened.Add((screen, seconds));

        run.PassLevel();
        run.PressNext();
        run.PassLevel();
        run.PressNext();
        run.SellCity();

        // The sale also brings up the market, yet the list ends at the offer: the market opens
        // without an announcement.
        Assert.Equal([("level-end-next", 1.3f), ("level-end-sell", 1.3f), ("offer", 0.6f)], opened);
    }

    [Fact]
    public void ACityOfFiveLevelsEndsInSellTheSaleAndTheMarketLeadToTheNextCityWhichGoesOnAfterARestart()
    {
        FlowWorld run = new(_dataDir);
        run.Seconds(0.5f);
        Assert.Equal("Rome", run.Manager.CurrentCity?.CityName);
        Assert.True(run.InGame.enabled);
        // Balances are checked relative to this starting amount, so the test does not depend on
        // what a new game grants.
        long coins = run.Player.MarketData.Coins;

        for (int level = 1; level <= 5; level++)
        {
            run.PassLevel();
            Assert.True(run.LevelEnd.enabled, "level end screen after level " + level);
            Assert.False(run.InGame.enabled);
            Assert.Equal(level == 5 ? "SELL" : "NEXT", run.LevelEnd.NextLevelButtonText!.text);
            Assert.Equal(level, run.Player.LevelsPassed);
            run.PressNext();
            Assert.False(run.LevelEnd.enabled);
            // After the fifth level the button leads to the offer screen, so play stays closed.
            Assert.Equal(level < 5, run.InGame.enabled);
        }
        Assert.Contains("Asked review", run.Messages);
        Assert.Contains("playerData.CityWillChange", run.Messages);
        Assert.Null(run.Manager._currentLevelController);

        // SellCity returns the offer read before accepting and declines the doubling, so the
        // balance rises by exactly that amount.
        int offer = run.SellCity();
        Assert.False(run.Offers!.enabled);
        Assert.Equal(coins + offer, run.Player.MarketData.Coins);
        var rome = UnlockableCityManager.existing!.GetUnlockableCity("Rome")!;
        Assert.Equal((true, offer), (rome.isSold, rome.sellPrice));
        // Between the sale and the purchase no city is selected.
        Assert.Null(run.Player.MarketData.SelectedCity);

        var london = UnlockableCityManager.existing.GetUnlockableCity("London")!;
        run.BuyCity("London");
        Assert.False(run.Market!.enabled);
        Assert.True(run.InGame.enabled);
        Assert.Equal(coins + offer - london.price, run.Player.MarketData.Coins);
        Assert.Equal("London", run.Manager.CurrentCity?.CityName);
        Assert.Equal("Levels/Cities/London/LandMark", run.Manager._currentLevel?.name);
        Assert.NotNull(run.Manager._currentLevelController);
        Assert.False(run.Player.cityWillChange);
        Assert.Equal(1, run.Player.CitiesPassed);
        Assert.DoesNotContain(run.Messages, m => m.Contains("screen not built yet", StringComparison.Ordinal));

        run.PassLevel();
        Assert.Equal(6, run.Player.LevelsPassed);
        // The stores are held in memory, so they are taken from the engine here and handed to the
        // second run as its saved state.
        var (prefs, obscured) = (run.Engine.Prefs, run.Engine.ObscuredPrefs);
        run.Dispose();

        FlowWorld again = new(_dataDir, prefs, obscured);
        again.Seconds(0.5f);
        Assert.Equal("London", again.Manager.CurrentCity?.CityName);
        // Six levels passed, less Rome's five, leaves one in London: play resumes at the city's
        // second level with one egg in the basket.
        Assert.Equal("Levels/Level4", again.Manager._currentLevel?.name);
        Assert.Equal([true, false, false, false, false], again.Basket.eggs.Select(e => e.gameObject.activeSelf));
        again.Dispose();
    }

    [Fact]
    public void AGameClosedAtTheEndOfACityOpensTheOffersOnStartAndGoesOnThroughTheMarket()
    {
        FlowWorld run = new(_dataDir);
        run.Seconds(0.5f);
        for (int level = 1; level <= 5; level++)
        {
            // The fifth level end is left without a tap on SELL, so the pending city change must
            // already be recorded when the level is passed.
            run.PassLevel();
            if (level < 5)
            {
                run.PressNext();
            }
        }
        Assert.True(run.Player.cityWillChange);
        var (prefs, obscured) = (run.Engine.Prefs, run.Engine.ObscuredPrefs);
        run.Dispose();

        FlowWorld again = new(_dataDir, prefs, obscured);
        again.Seconds(0.5f);
        Assert.True(again.Offers!.enabled);
        Assert.False(again.InGame.enabled);
        Assert.Null(again.Manager._currentLevelController);

        again.SellCity();
        again.BuyCity("London");

        Assert.Equal("London", again.Manager.CurrentCity?.CityName);
        Assert.False(again.Player.cityWillChange);
        Assert.NotNull(again.Manager._currentLevelController);
        Assert.DoesNotContain(again.Messages, m => m.Contains("screen not built yet", StringComparison.Ordinal));
        again.Dispose();
    }

    [Fact]
    public void ASelectedCityWithoutAnAssetKeepsItsRecordAndTheMarketOffersTheCitiesThatCanBePlayed()
    {
        FlowWorld first = new(_dataDir, market: true);
        first.Seconds(0.2f);
        // A city whose asset went missing in an update, still in the market list and selected.
        var lost = first.Player.MarketData.SelectedCity!;
        (lost.city, lost.price) = ("Atlantis", 0);
        first.Player.MarketData.Coins = 1000;
        // The city list and the player's data are saved separately; the second run is checked
        // against both.
        UnlockableCityManager.existing!.SaveData();
        first.Igniter.playerData.SaveData();
        var (prefs, obscured) = (first.Engine.Prefs, first.Engine.ObscuredPrefs);
        first.Dispose();

        FlowWorld run = new(_dataDir, prefs, obscured, market: true);
        run.Seconds(0.5f);

        Assert.Contains(run.Lines, l => l.Type == DipDye.Platform.LogType.Error && l.Message.Contains("\"Atlantis\"", StringComparison.Ordinal));
        Assert.Null(run.Manager._currentLevelController);
        Assert.True(run.Market!.enabled);
        var names = UnlockableCityManager.existing!.unlockableCities.Select(c => c.city).ToList();
        // The lost city must appear exactly once, neither dropped from the list nor added again.
        Assert.Single(names, "Atlantis");
        Assert.Equal("Atlantis", run.Player.MarketData.SelectedCity?.city);
        // Its card can be neither bought nor given; the next city on the page can be.
        Assert.False(run.Market.Cards[0].isPlayable);
        Assert.False(run.Market.Cards[0].isRewarded);
        // At price 0 with 1000 coins the card is affordable, so only the missing asset can make
        // this tap do nothing.
        run.Market.Cards[0].CardClicked();
        Assert.True(run.Market.enabled);
        run.Market.Cards[1].CardClicked();
        run.Seconds(0.5f);
        Assert.False(run.Market.enabled);
        Assert.Equal(names[1], run.Player.MarketData.SelectedCity?.city);
        Assert.Equal(1000 - 150, run.Player.MarketData.Coins);
        Assert.NotNull(run.Manager._currentLevelController);
        run.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APaidOutHintRebuildsTheSameLevelInHintModeAndAMissedOneChangesNothing(bool finished)
    {
        FlowWorld run = new(_dataDir);
        run.Seconds(0.5f);
        var before = run.Manager._currentLevelController!;

        // Reports the video's outcome straight to the level manager, so no ads are needed in this
        // world.
        run.Manager.OnRewardedFinished(finished);
        run.Seconds(0.2f);

        var after = run.Manager._currentLevelController!;
        // One equality covers both rows: a finished video must give a new controller, a missed one
        // must leave the same controller in place.
        Assert.Equal(finished, !ReferenceEquals(before, after));
        Assert.Equal(finished, after.PlayHint);
        // The level itself is the same object either way; only the controller playing it is
        // replaced.
        Assert.Same(before.currentLevel, after.currentLevel);
        Assert.Equal(finished, before.gameObject.isDestroyed);
        run.Dispose();
    }
}
