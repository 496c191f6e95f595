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
    private bool _waitingForce;
    private bool _loadedFromStore;

    private Engine Engine => GameHost.engine;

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
        MarketSetup(igniter, _waitingForce);
    }

    /// <summary>
    /// Price of the card at list index <paramref name="i"/>: pages double, cards within a page grow. A long list
    /// would grow past any purse, so prices stop at <see cref="EconomyCheck.MaxCityPrice"/>.
    /// </summary>
    public static int CityPrice(int i, EconomyModel e)
    {
        float price = MathF.Pow(e.PagePriceMultiplier, i / CardsInPage) * (MathF.Pow(e.CityPriceMultiplier, i % CardsInPage) * e.StartingPrice);
        return price >= EconomyCheck.MaxCityPrice ? EconomyCheck.MaxCityPrice : (int)price;
    }

    public void LoadData()
    {
        var store = Engine.ObscuredPrefs;
        var text = store.HasKey(saveName) ? store.GetString(saveName) : "";
        _loadedFromStore = false;
        string lost = "is missing";
        if (string.IsNullOrEmpty(text))
        {
            Debug.Log("json null");
        }
        else
        {
            var faults = new List<string>();
            var parsed = Read(text, faults);
            if (parsed is { Count: > 0 })
            {
                unlockableCities = Mend(parsed, faults);
                _loadedFromStore = true;
                if (faults.Count > 0)
                {
                    Debug.LogError(saveName + " has unusable entries (" + string.Join(", ", faults) + "); they were rebuilt from the city catalogue and the rest of the market is kept.");
                    SaveData();
                }
                return;
            }
            if (parsed is null)
            {
                lost = KeepAside(text);
            }
            else
            {
                lost = "is empty";
            }
        }
        unlockableCities = [.. cityNames().Select(n => new UnlockableCityModel { city = n })];
        // A list rebuilt on a later start would otherwise hand out every city for nothing.
        if (playerData?.Model.MarketData.isMarketSetup == true)
        {
            RebuildSales(playerData.Model, lost);
            SetPrices();
            return;
        }
        SaveData();
    }

    /// <summary>
    /// A market set up before has lost its list: the cities passed say how many were sold, the play order which
    /// ones (its first cities, as a player buys them from the cheapest up), and the city in play is never among
    /// them. Erring towards sold is the safe side: a city is never sold twice, at worst one is not offered.
    /// </summary>
    private void RebuildSales(PlayerDataModel progress, string lost)
    {
        int passed = Math.Max(0, progress.CitiesPassed);
        var playing = progress.MarketData.SelectedCity?.city;
        var sold = new List<string>();
        foreach (var city in unlockableCities)
        {
            if (sold.Count >= passed)
            {
                break;
            }
            if (city.city == playing)
            {
                continue;
            }
            city.isSold = true;
            // The sale's price is gone with the list: it shows as neither a profit nor a loss.
            city.sellPrice = CityPrice(unlockableCities.IndexOf(city), economy);
            sold.Add(city.city);
        }
        var inPlay = playing is { Length: > 0 } ? ", " + CityLabel.For(playing) + " is in play" : "";
        Debug.LogError(saveName + " " + lost + "; the market is rebuilt from the progress: "
            + passed + (passed == 1 ? " city" : " cities") + " passed, so " + (sold.Count > 0 ? string.Join(", ", sold.Select(CityLabel.For)) + (sold.Count == 1 ? " is" : " are") + " sold" : "none is sold") + inPlay + ".");
    }

    /// <summary>
    /// Reads the stored list entry by entry: an entry that is not a city record is left as a gap for
    /// <see cref="Mend"/> and named in <paramref name="faults"/>. None when the text is not a JSON array.
    /// </summary>
    private static List<UnlockableCityModel?>? Read(string json, List<string> faults)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                return null;
            }
            var list = new List<UnlockableCityModel?>();
            int i = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                UnlockableCityModel? city = null;
                try
                {
                    city = e.ValueKind == JsonValueKind.Object ? e.Deserialize(GameJson.Default.UnlockableCityModel) : null;
                }
                catch (JsonException)
                {
                }
                if (city is not { city.Length: > 0 })
                {
                    faults.Add("entry " + i + " " + (e.ValueKind == JsonValueKind.Null ? "null" : "unreadable"));
                    city = null;
                }
                list.Add(city);
                i++;
            }
            return list;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Fills the gaps of a loaded list and adds the cities of the play order it lacks, and prices records whose
    /// price cannot be right, so every city of the order has its card. Each repair is named in <paramref name="faults"/>.
    /// </summary>
    private List<UnlockableCityModel> Mend(List<UnlockableCityModel?> loaded, List<string> faults)
    {
        var names = cityNames();
        var listed = new HashSet<string>(loaded.OfType<UnlockableCityModel>().Select(c => c.city), StringComparer.Ordinal);
        var unused = new Queue<string>(names.Where(n => !listed.Contains(n)));
        var mended = new List<UnlockableCityModel>(Math.Max(loaded.Count, names.Length));
        for (int i = 0; i < loaded.Count; i++)
        {
            if (loaded[i] is { } city)
            {
                if (city.price < 0)
                {
                    faults.Add("entry " + i + " price " + city.price);
                    city.price = CityPrice(mended.Count, economy);
                }
                mended.Add(city);
                continue;
            }
            // A gap takes the city the play order has there, or else the next city the list lacks.
            string? name = i < names.Length && !listed.Contains(names[i]) ? names[i] : unused.FirstOrDefault(n => !listed.Contains(n));
            if (name is null)
            {
                continue;
            }
            listed.Add(name);
            mended.Add(new UnlockableCityModel { city = name, price = CityPrice(mended.Count, economy) });
        }
        int missing = 0;
        foreach (var name in names.Where(n => !listed.Contains(n)))
        {
            listed.Add(name);
            mended.Add(new UnlockableCityModel { city = name, price = CityPrice(mended.Count, economy) });
            missing++;
        }
        if (missing > 0)
        {
            faults.Add(missing + " cities of the play order missing");
        }
        return mended;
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
    public bool ReopenWhenAllSold(Func<UnlockableCityModel, bool>? playable = null)
    {
        playable ??= _ => true;
        // Cities that cannot be played do not count: with every other one sold the market would have nothing.
        if (!unlockableCities.Any(playable) || unlockableCities.Any(c => !c.isSold && playable(c)))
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

    /// <summary>The market's step of the start order, after the city catalogue (see <see cref="GameIgniter.MarketSetup"/>).</summary>
    public void MarketSetup(GameIgniter igniter, bool force = false)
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
            _waitingForce = force;
            return;
        }
        _waiting = null;
        cityNames = catalogue.GetAllCityNamesByOrder;
        Setup(igniter.playerData, force);
    }

    /// <param name="force">Set the market up as on a first start even when it was set up before: prices anew
    /// and the first city selected (the coins stay as they are).</param>
    public void Setup(PlayerData playerData, bool force = false)
    {
        this.playerData = playerData;
        var market = playerData.Model.MarketData;
        using var save = Engine.ObscuredPrefs.Batch();
        LoadData();
        if (!force && !market.isMarketSetup && _loadedFromStore)
        {
            // The market was set up before and only the player data is new (it was lost or reset): the stored
            // list keeps its prices and sales, and the first city, perhaps sold by now, is not given again.
            Debug.LogError("The player data is new but the market was set up before; its " + unlockableCities.Count + " cities are kept and the market opens.");
            market.isMarketSetup = true;
            market.SelectedCity = null;
        }
        else if (!market.isMarketSetup || force)
        {
            SetPrices();
            if (!market.isMarketSetup)
            {
                market.Coins = economy.StartingPrice;
            }
            market.isMarketSetup = true;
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
        int pages = Math.Max(1, (unlockableCities.Count + CardsInPage - 1) / CardsInPage);
        if (market.unlockedPageCount is < 0 || market.unlockedPageCount >= pages)
        {
            int page = Math.Clamp(market.unlockedPageCount, 0, pages - 1);
            Debug.LogError("unlockedPageCount " + market.unlockedPageCount + " is outside the market's " + pages + " pages; " + (page + 1) + " pages are open.");
            market.unlockedPageCount = page;
        }
        playerData.SaveData();
        Debug.Log("marketsetup");
    }

    /// <summary>Keeps a copy of an unreadable list; returns what happened, for the line that says how the market goes on.</summary>
    private string KeepAside(string text)
    {
        var (path, failure) = KeptAside.Keep(Engine.Application.persistentDataPath, saveName, text);
        var what = path is not null ? "could not be read (kept as " + path + ")" : "could not be read (keeping a copy failed: " + failure + ")";
        if (playerData?.Model.MarketData.isMarketSetup != true)
        {
            Debug.LogError(saveName + " could not be read; " + (path is not null ? "it was kept as " + path : "keeping a copy failed (" + failure + ")") + " and the market is rebuilt from the city catalogue (coins are kept).");
        }
        return what;
    }
}
