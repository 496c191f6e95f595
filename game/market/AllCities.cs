using System.Text.Json;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// The city catalogue: names the city assets, resolves names to assets and puts them in the configured
/// play order. With ShowCitiesTwice every city is listed a second time under its name plus "2".
/// </summary>
public sealed class AllCities
{
    public string Path = "Cities/";
    public string[] CityNames = [];
    public string[] _cityNames = [];

    private GameConfig? _config;
    private PlayerData? _playerData;
    private Func<string, City?>? _loadCity;
    private EngineConsole? _console;

    /// <summary>Where the catalogue reads its order, the progress and the assets from; set before <see cref="Init"/>.</summary>
    public AllCities Bind(GameConfig config, PlayerData playerData, Func<string, City?> loadCity, EngineConsole? console)
    {
        _config = config;
        _playerData = playerData;
        _loadCity = loadCity;
        _console = console;
        return this;
    }

    private GameConfigModel Model => (_config ?? throw new InvalidOperationException("AllCities is not bound to a configuration.")).Model;

    private int LevelsPerCity => Model.NumberOfLevelsInCity >= 1 ? Model.NumberOfLevelsInCity : Math.Max(1, GameConfigModel.CreateDefault().NumberOfLevelsInCity);

    public void Init()
    {
        var model = Model;
        int n = CityNames.Length;
        bool twice = model.ShowCitiesTwice;
        _cityNames = new string[twice ? 2 * n : n];
        for (int i = 0; i < n; i++)
        {
            _cityNames[i] = CityNames[i];
            if (twice)
            {
                _cityNames[n + i] = CityNames[i] + "2";
            }
        }

        // Doubled on every start, not only the first: a later fetch stores the single order again, and the
        // market list made from the doubled one would lose half its pages. An order already doubled stays; the
        // configuration records it, since a plain order (0, 1, 2, 3 …) can look doubled. Only a configuration
        // stored before the record existed is judged by its shape.
        if (twice && model.newCityOrder is { Length: > 0 } order && order.All(o => o is not null) && !(model.newCityOrderDoubled ?? IsDoubled(order)))
        {
            int m = order.Length;
            var doubled = new CityOrderModel[2 * m];
            for (int i = 0; i < m; i++)
            {
                doubled[i] = order[i];
                doubled[m + i] = new CityOrderModel { cityType = order[i].cityType, cityNo = order[i].cityNo + m };
            }
            model.newCityOrder = doubled;
            model.newCityOrderDoubled = true;
            Log("city order doubled: every city is offered a second time");
            _config!.SaveData();
        }

        MendOrder(model);
        Log("inited allcities");
    }

    /// <summary>Whether the second half of the order is its first half again, each city number moved on by the half's length.</summary>
    public static bool IsDoubled(CityOrderModel[] order)
    {
        int m = order.Length / 2;
        if (m == 0 || order.Length != 2 * m)
        {
            return false;
        }
        for (int i = 0; i < m; i++)
        {
            if (order[m + i].cityNo != order[i].cityNo + m || order[m + i].cityType != order[i].cityType)
            {
                return false;
            }
        }
        return true;
    }

    public string[] GetAllCityNamesByOrder()
    {
        if (_cityNames.Length == 0)
        {
            Log("city names not set yet");
        }
        return Helpers.ReorderBy(_cityNames, Model.newCityOrder ?? []);
    }

    public City? GetCityFromName(string? s)
    {
        if (s is null)
        {
            return null;
        }
        if (s.EndsWith('2'))
        {
            s = s[..^1];
        }
        return LoadFromResources(s);
    }

    public City? LoadFromResources(string s) =>
        (_loadCity ?? throw new InvalidOperationException("AllCities is not bound to a city loader."))(Path + s);

    /// <summary>The kind of the last level of the city the player is in, by how many cities they have played.</summary>
    public string GetCurrentCityLevelType()
    {
        var order = Model.newCityOrder ?? [];
        if (order.Length == 0)
        {
            return "";
        }
        int passed = _playerData?.Model.LevelsPassed ?? 0;
        return order[passed / LevelsPerCity % order.Length].cityType;
    }

    public City? GetCity(int progress)
    {
        if (_cityNames.Length == 0)
        {
            Log("city names not set yet");
            return null;
        }
        var order = Model.newCityOrder;
        string name = order is { Length: > 0 }
            ? _cityNames[order[progress / LevelsPerCity % order.Length].cityNo % _cityNames.Length]
            : _cityNames[progress % _cityNames.Length];
        return LoadFromResources(name);
    }

    public City? GetCityOrdered(int index) => LoadFromResources(GetAllCityNamesByOrder()[index]);

    /// <summary>
    /// An order that names no city, or a city outside the working list, would throw on every look-up:
    /// it is reported and replaced by the built-in order (doubled like the working list).
    /// </summary>
    private void MendOrder(GameConfigModel model)
    {
        string? fault = FaultOf(model.newCityOrder);
        if (fault is null)
        {
            return;
        }
        var fallback = DefaultOrder(model.ShowCitiesTwice);
        if (FaultOf(fallback) is not null)
        {
            // The built-in order needs twelve cities; a shorter catalogue plays its cities as listed.
            fallback = [.. Enumerable.Range(0, _cityNames.Length).Select(i => new CityOrderModel { cityNo = i, cityType = "a" })];
        }
        _console?.LogError("City order is unusable (" + fault + "); playing the built-in order of " + fallback.Length + " cities.");
        model.newCityOrder = fallback;
    }

    private string? FaultOf(CityOrderModel[]? order)
    {
        if (order is not { Length: > 0 })
        {
            return "it is empty";
        }
        foreach (var entry in order)
        {
            if (entry is null)
            {
                return "it has an empty entry";
            }
            if (entry.cityNo < 0 || entry.cityNo >= _cityNames.Length)
            {
                return "cityNo " + entry.cityNo + " is outside the " + _cityNames.Length + " city names";
            }
        }
        return null;
    }

    private static CityOrderModel[] DefaultOrder(bool twice)
    {
        var text = RemoteConfigDefaults.AsText(RemoteConfigDefaults.Values.First(kv => kv.Key == "new_city_order").Value);
        var order = JsonSerializer.Deserialize(text, GameJson.Default.CityOrderModelArray) ?? [];
        if (!twice)
        {
            return order;
        }
        int m = order.Length;
        return [.. order, .. order.Select(o => new CityOrderModel { cityType = o.cityType, cityNo = o.cityNo + m })];
    }

    private void Log(string line) => _console?.Log(line);
}
