using System.Globalization;
using System.Text.Json;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// Owns the market list: one record per city of the play order with its price and sale, stored as
/// "market_data" in the obscured store next to the player data.
/// </summary>
public sealed class UnlockableCityManager : MonoSingleton<UnlockableCityManager>
{
    public const int CardsInPage = 6;

    public string saveName = "market_data";

    public List<UnlockableCityModel> unlockableCities = [];

    /// <summary>The checked economy the prices were made from.</summary>
    public EconomyModel economy = EconomyCheck.Defaults();

    public PlayerData? playerData;

    /// <summary>The play order's names; the list is rebuilt from them.</summary>
    public Func<string[]> cityNames = () => [];

    private GameIgniter? _waiting;

    private Engine Engine => GameHost.engine;

    protected override void Awake()
    {
        base.Awake();
        GameIgniter.Ignited += MarketSetup;
    }

    protected override void OnDestroy() => GameIgniter.Ignited -= MarketSetup;

    protected override void Start()
    {
        if (_waiting is not { } igniter)
        {
            return;
        }
        if (GameManager.existing?.levelManager is not { } levelManager)
        {
            Debug.LogError("The market has no city catalogue; it is not set up.");
            return;
        }
        if (levelManager.allCities is not { _cityNames.Length: > 0 })
        {
            levelManager.PrepareCityCatalogue(igniter.gameConfig, igniter.playerData);
            levelManager.allCities!.Init();
        }
        MarketSetup(igniter);
    }

    /// <summary>Price of the card at list index <paramref name="i"/>: pages double, cards within a page grow.</summary>
    public static int CityPrice(int i, EconomyModel e) =>
        (int)(MathF.Pow(e.PagePriceMultiplier, i / CardsInPage) * (MathF.Pow(e.CityPriceMultiplier, i % CardsInPage) * e.StartingPrice));

    public void LoadData()
    {
        var store = Engine.ObscuredPrefs;
        var text = store.HasKey(saveName) ? store.GetString(saveName) : "";
        if (string.IsNullOrEmpty(text))
        {
            Debug.Log("json null");
        }
        else
        {
            var parsed = TryParse(text);
            if (parsed is { Count: > 0 })
            {
                unlockableCities = parsed;
                return;
            }
            if (parsed is null)
            {
                KeepAside(text);
            }
        }
        unlockableCities = [.. cityNames().Select(n => new UnlockableCityModel { city = n })];
        // A list rebuilt on a later start would otherwise hand out every city for nothing.
        if (playerData?.Model.MarketData.isMarketSetup == true)
        {
            SetPrices();
            return;
        }
        SaveData();
    }

    public void SaveData()
    {
        Debug.Log("saved data unlockable");
        var store = Engine.ObscuredPrefs;
        store.SetString(saveName, JsonSerializer.Serialize(unlockableCities, GameJson.Default.ListUnlockableCityModel));
        store.Save();
    }

    public void SetPrices()
    {
        for (int i = 0; i < unlockableCities.Count; i++)
        {
            unlockableCities[i].price = CityPrice(i, economy);
        }
        SaveData();
    }

    /// <summary>
    /// Once every city has been sold there is nothing left to buy: the market opens again with every city
    /// for sale at its price, so the game goes on. True when it did.
    /// </summary>
    public bool ReopenWhenAllSold()
    {
        if (unlockableCities.Count == 0 || unlockableCities.Any(c => !c.isSold))
        {
            return false;
        }
        foreach (var city in unlockableCities)
        {
            city.isSold = false;
            city.sellPrice = 0;
        }
        Debug.Log("Every city has been sold: the market opens again with all " + unlockableCities.Count + " cities for sale.");
        SaveData();
        return true;
    }

    public UnlockableCityModel? GetUnlockableCity(int index) =>
        index >= 0 && index < unlockableCities.Count ? unlockableCities[index] : null;

    public UnlockableCityModel? GetUnlockableCity(string name) => unlockableCities.FirstOrDefault(u => u.city == name);

    /// <summary>The market's step of the start order, after the city catalogue.</summary>
    public void MarketSetup(GameIgniter igniter)
    {
        // A manager left over from an earlier scene or engine must not set up this one.
        if (!ReferenceEquals(existing, this) || isDestroyed)
        {
            return;
        }
        var config = igniter.gameConfig.Model;
        economy = EconomyCheck.Validated(config.EconomyModel, Engine.Console);
        config.EconomyModel = economy;
        var catalogue = GameManager.existing?.levelManager?.allCities;
        if (catalogue is not { _cityNames.Length: > 0 })
        {
            // The igniter woke before the game manager; the catalogue is made ready in Start.
            Debug.Log("market set-up waits for the city catalogue");
            _waiting = igniter;
            return;
        }
        _waiting = null;
        cityNames = catalogue.GetAllCityNamesByOrder;
        Setup(igniter.playerData);
    }

    public void Setup(PlayerData playerData)
    {
        this.playerData = playerData;
        var market = playerData.Model.MarketData;
        using var save = Engine.ObscuredPrefs.Batch();
        LoadData();
        if (!market.isMarketSetup)
        {
            SetPrices();
            market.isMarketSetup = true;
            market.Coins = economy.StartingPrice;
            market.SelectedCity = GetUnlockableCity(0);
        }
        else if (market.SelectedCity is { } selected)
        {
            market.SelectedCity = GetUnlockableCity(selected.city) ?? selected;
        }
        if (market.Coins < 0)
        {
            Debug.LogError("Stored coins were " + market.Coins + "; the player starts again from 0.");
            market.Coins = 0;
        }
        playerData.SaveData();
        Debug.Log("marketsetup");
    }

    private static List<UnlockableCityModel>? TryParse(string json)
    {
        try
        {
            return JsonSerializer.Deserialize(json, GameJson.Default.ListUnlockableCityModel);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void KeepAside(string text)
    {
        var dir = Path.Combine(Engine.Application.persistentDataPath, "kept-aside");
        var file = Path.Combine(dir, saveName + "-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".json");
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(file, text);
            Debug.LogError(saveName + " could not be read; it was kept as " + file + " and the market is rebuilt from the city catalogue (coins are kept).");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError(saveName + " could not be read and keeping a copy failed (" + ex.Message + "); the market is rebuilt from the city catalogue.");
        }
    }
}
