using DipDye.Platform;
using Morva;

namespace DipDye.Game;

/// <summary>
/// The way between levels and cities: the in-game display, the level end screen, the offers for a finished city,
/// the market for the next one, and an interstitial before a level starts. A scene without the market or offer
/// screens still plays: the city is sold and the next one of the play order taken at once.
/// </summary>
public sealed class CityFlow
{
    private readonly EngineConsole _log;
    private readonly Action<string, float> _opened;

    /// <param name="opened">Told each screen opened, with the seconds it takes to come to rest.</param>
    public CityFlow(EngineConsole log, Action<string, float> opened)
    {
        _log = log;
        _opened = opened;
    }

    public void ActivateInGame() => UIContext.GetElement<UIInGame>()?.Activate();

    /// <summary>The level end screen, its button set to sell the city or go on to the next level.</summary>
    public void ShowLevelEnd(bool cityWillChange)
    {
        var levelEnd = UIContext.GetElement<UILevelEnd>();
        levelEnd?.Activate();
        levelEnd?.CityWillChange(cityWillChange);
        UIContext.GetElement<UIInGame>()?.Deactivate();
        _opened(cityWillChange ? "level-end-sell" : "level-end-next", 1.3f);
    }

    /// <summary>
    /// The market screen; a scene without one takes the next city of the play order at once, the way the
    /// market's first start does, and starts it.
    /// </summary>
    public void OpenMarket(PlayerData data, AllCities cities, Action newCityStarted)
    {
        if (UIContext.GetElement<UIMarket>() is { } market)
        {
            UIContext.GetElement<UIInGame>()?.Deactivate();
            market.Activate();
            _opened("market", 0.8f);
            return;
        }
        var names = cities.GetAllCityNamesByOrder();
        if (names.Length == 0)
        {
            _log.LogError("No city to play: the city catalogue is empty.");
            return;
        }
        var name = names[data.Model.CitiesPassed % names.Length];
        _log.Log("Market screen not built yet: going straight on to " + name);
        data.Model.MarketData.SelectedCity = new UnlockableCityModel { city = name };
        data.Model.MarketData.isMarketSetup = true;
        data.SaveData();
        newCityStarted();
    }

    /// <summary>The offer screen; in a scene without one the city counts as sold and the market takes over.</summary>
    public void OpenOffers(PlayerData data, AllCities cities, Action newCityStarted)
    {
        if (UIContext.GetElement<UIOffer>() is { } offers)
        {
            UIContext.GetElement<UILevelEnd>()?.Deactivate();
            UIContext.GetElement<UIInGame>()?.Deactivate();
            offers.Activate();
            _opened("offer", 0.6f);
            return;
        }
        _log.Log("Offer screen not built yet: the city is sold and the next city starts");
        if (data.Model.MarketData.SelectedCity is { } sold)
        {
            sold.isSold = true;
        }
        data.Model.CitiesPassed++;
        data.CityWillChange = false;
        OpenMarket(data, cities, newCityStarted);
    }

    /// <summary>
    /// Starts the live level, after an interstitial unless it is a tutorial; <paramref name="clockRestarts"/> runs
    /// when the advert is over, before the level starts.
    /// </summary>
    public void StartAfterInterstitial(LevelController? controller, bool tutorial, Action clockRestarts)
    {
        if (controller is not { isDestroyed: false } live)
        {
            return;
        }
        if (tutorial)
        {
            live.LevelStarted();
            return;
        }
        KivoAds.ShowInterstitial(() =>
        {
            clockRestarts();
            if (!live.isDestroyed)
            {
                live.LevelStarted();
            }
        });
    }
}
