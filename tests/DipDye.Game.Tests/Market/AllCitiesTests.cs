/*
 * Checks the city catalogue: the order in which cities are played, its optional doubling so that
 * each city shows twice, the city type at a given progress, and the fallbacks for an unusable
 * order or catalogue file. Most tests set up the shared config and player, bind them to an
 * AllCities, call Init, and then query the names or types. Init may rewrite the config's order and
 * store it, so tests look at the model and the saved copy as well. The last tests go through
 * LevelAssets to read the catalogue file itself.
 */
using DipDye.Platform;

namespace DipDye.Game.Tests;

public sealed class AllCitiesTests : IDisposable
{
    /// <summary>
    /// Positions matter: cityNo in an order is an index into this list, so 0 is Paris, 1 is Rome
    /// and 2 is Tokyo.
    /// </summary>
    private static readonly string[] Names = ["Paris", "Rome", "Tokyo"];

    private readonly GameTestWorld _world = new();
    private readonly GameConfig _config = new();
    private readonly PlayerData _player = new();
    private readonly List<string> _loaded = [];

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Fills the config and player before Init, which decides on doubling from them. The loader
    /// records each requested path in _loaded, so tests can see what was asked for. The config
    /// stays shared with the returned object, and some tests change it after Init.
    /// </summary>
    private AllCities Catalogue(bool twice, bool marketSetup, params (int no, string type)[] order)
    {
        _config.Model.ShowCitiesTwice = twice;
        _config.Model.NumberOfLevelsInCity = 5;
        _config.Model.newCityOrder = [.. order.Select(o => new CityOrderModel { cityNo = o.no, cityType = o.type })];
        _player.Model.MarketData.isMarketSetup = marketSetup;
        var cities = new AllCities { CityNames = [.. Names] };
        cities.Bind(_config, _player, path =>
        {
            _loaded.Add(path);
            return new City { CityName = path };
        }, _world.Engine.Console);
        cities.Init();
        return cities;
    }

    /// <summary>
    /// Reads the order back from the saved model, not from the one in memory, as text such as
    /// "2-b,0-c". An empty string means that nothing has been saved under the key.
    /// </summary>
    private string StoredOrder()
    {
        var store = _world.Engine.ObscuredPrefs;
        if (!store.HasKey(GameConfig.StoreKey))
        {
            return "";
        }
        var stored = System.Text.Json.JsonSerializer.Deserialize(store.GetString(GameConfig.StoreKey), GameJson.Default.GameConfigModel)!;
        return string.Join(",", stored.newCityOrder!.Select(o => o.ToString()));
    }

    [Theory]
    // twice, market set up → working list, play order, order stored
    [InlineData(false, false, "Paris,Rome,Tokyo", "Tokyo,Paris", "")]
    // The added entries are cityNo + m (m = 2 here): they hit the "2" names only when m equals the name count.
    [InlineData(true, false, "Paris,Rome,Tokyo,Paris2,Rome2,Tokyo2", "Tokyo,Paris,Rome2,Tokyo", "2-b,0-c,4-b,2-c")]
    // A later start doubles too: a fetched configuration brings the single order back.
    [InlineData(true, true, "Paris,Rome,Tokyo,Paris2,Rome2,Tokyo2", "Tokyo,Paris,Rome2,Tokyo", "2-b,0-c,4-b,2-c")]
    public void DoublingFollowsTheSettingOnEveryStart(bool twice, bool marketSetup, string working, string byOrder, string stored)
    {
        // The order 2-b,0-c has two entries, so the added ones are 4-b and 2-c. In the working
        // list index 4 is Rome2 and index 2 is Tokyo again. Without doubling nothing is stored.
        var cities = Catalogue(twice, marketSetup, (2, "b"), (0, "c"));

        Assert.Equal(working, string.Join(",", cities._cityNames));
        Assert.Equal(stored, StoredOrder());
        Assert.Equal(byOrder, string.Join(",", cities.GetAllCityNamesByOrder()));
        Assert.Contains("inited allcities", _world.Messages);
    }

    [Fact]
    public void DefaultOrderDoublesOntoTheSecondNamesOfTheSameCities()
    {
        var model = GameConfigModel.CreateDefault();
        var names = new[] { "C0", "C1", "C2", "C3", "C4", "C5", "C6", "C7", "C8", "C9", "C10", "C11" };
        _config.Model = model;
        _player.Model.MarketData.isMarketSetup = false;
        // The console is null here, so binding and Init must work without one.
        var cities = new AllCities { CityNames = names }.Bind(_config, _player, p => new City { CityName = p }, null);

        cities.Init();

        // Twelve entries and twelve names make the shift equal to the name count: cityNo 1 becomes
        // 13, which is the second name of city 1. The second half therefore repeats the first with
        // "2" appended.
        Assert.Equal("13,15,16,17,18,19,20,12,14,22,23,21", string.Join(",", model.newCityOrder!.Skip(12).Select(o => o.cityNo)));
        var order = cities.GetAllCityNamesByOrder();
        Assert.Equal(order.Take(12).Select(n => n + "2"), order.Skip(12));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnOrderDoubledBeforeIsNotDoubledAgainAfterACrashOrANewPlayer(bool marketSetup)
    {
        var names = Enumerable.Range(0, 12).Select(i => "C" + i).ToArray();
        _config.Model = GameConfigModel.CreateDefault();
        _player.Model.MarketData.isMarketSetup = false;
        // The first start doubles the order and saves it; the instance itself is dropped, since
        // only the saved copy matters to the next start.
        new AllCities { CityNames = names }.Bind(_config, _player, p => new City { CityName = p }, _world.Engine.Console).Init();
        var first = StoredOrder();

        // The next start reads the stored, doubled order; the player data may have been lost meanwhile.
        var again = new GameConfig();
        again.LoadData();
        _player.Model.MarketData.isMarketSetup = marketSetup;
        var cities = new AllCities { CityNames = names }.Bind(again, _player, p => new City { CityName = p }, _world.Engine.Console);
        cities.Init();

        // Doubling once more would give 48 entries.
        Assert.Equal(24, again.Model.newCityOrder!.Length);
        Assert.Equal(first, StoredOrder());
        // The built-in fallback order starts with the same cities, so the lack of an error is what
        // shows that the stored order was accepted.
        Assert.DoesNotContain(_world.Lines, l => l.Type == LogType.Error);
        Assert.Equal("C1,C3,C4", string.Join(",", cities.GetAllCityNamesByOrder().Take(3)));
    }

    [Fact]
    public void APlainOrderThatLooksDoubledIsStillDoubledSoEveryCityShowsTwice()
    {
        var names = Enumerable.Range(0, 12).Select(i => "C" + i).ToArray();
        _config.Model = GameConfigModel.CreateDefault();
        // Entries 6 to 11 repeat entries 0 to 5 with cityNo 6 higher and the same type, which is
        // the shape IsDoubled accepts. The order is still a single one, so Init must not go by the
        // shape alone here.
        _config.Model.newCityOrder = [.. Enumerable.Range(0, 12).Select(i => new CityOrderModel { cityNo = i, cityType = "a" })];
        var cities = new AllCities { CityNames = names }.Bind(_config, _player, p => new City { CityName = p }, _world.Engine.Console);

        cities.Init();

        Assert.Equal(names.Concat(names.Select(n => n + "2")), cities.GetAllCityNamesByOrder());
        Assert.Equal(24, StoredOrder().Split(',').Length);
    }

    [Fact]
    public void AnOrderStoredDoubledByAnEarlierVersionIsNotDoubledAgain()
    {
        var names = Enumerable.Range(0, 12).Select(i => "C" + i).ToArray();
        var model = GameConfigModel.CreateDefault();
        var single = model.newCityOrder!;
        // The second half is the first with 12 added to each cityNo and the types kept, just as
        // doubling writes it.
        model.newCityOrder = [.. single, .. single.Select(o => new CityOrderModel { cityNo = o.cityNo + 12, cityType = o.cityType })];
        var json = System.Text.Json.Nodes.JsonNode.Parse(System.Text.Json.JsonSerializer.Serialize(model, GameJson.Default.GameConfigModel))!.AsObject();
        // Without this property the stored model has no record of whether it was doubled, so the
        // shape has to decide.
        json.Remove("newCityOrderDoubled");
        _world.Engine.ObscuredPrefs.SetString(GameConfig.StoreKey, json.ToJsonString());
        var stored = new GameConfig();
        stored.LoadData();
        var cities = new AllCities { CityNames = names }.Bind(stored, _player, p => new City { CityName = p }, _world.Engine.Console);

        cities.Init();

        Assert.Equal(24, stored.Model.newCityOrder!.Length);
    }

    // An order stored before the doubling was recorded is judged by its shape: the second half the first moved on by its length.
    [Theory]
    [InlineData("0-a,1-b,2-a,3-b", 4)]
    [InlineData("0-a,1-b,2-a", 6)]
    [InlineData("0-a,1-a,2-b,3-a", 8)]
    [InlineData("0-a,1-a,3-a,3-a", 8)]
    public void AnOlderStoredOrderIsDoubledUnlessItIsShapedAsDoubled(string stored, int length)
    {
        // In "0-a,1-b,2-a,3-b" the half length is 2, and 0 + 2 and 1 + 2 match with equal types,
        // so it stays at 4. Three entries have no equal halves and become 6. The last two rows
        // become 8: in one the third type is b instead of a, in the other the third cityNo is 3
        // instead of 2.
        var names = Enumerable.Range(0, 12).Select(i => "C" + i).ToArray();
        var model = GameConfigModel.CreateDefault();
        model.newCityOrder = [.. stored.Split(',').Select(e => new CityOrderModel { cityNo = int.Parse(e.Split('-')[0]), cityType = e.Split('-')[1] })];
        var json = System.Text.Json.Nodes.JsonNode.Parse(System.Text.Json.JsonSerializer.Serialize(model, GameJson.Default.GameConfigModel))!.AsObject();
        json.Remove("newCityOrderDoubled");
        _world.Engine.ObscuredPrefs.SetString(GameConfig.StoreKey, json.ToJsonString());
        var config = new GameConfig();
        config.LoadData();

        new AllCities { CityNames = names }.Bind(config, _player, p => new City { CityName = p }, _world.Engine.Console).Init();

        Assert.Equal(length, config.Model.newCityOrder!.Length);
        // The rows that Init doubles must end with the flag set to true. A flag left null passes
        // just for the row that stays at 4.
        Assert.True(config.Model.newCityOrderDoubled ?? length == 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void LevelsPerCityBelowOneCountAsTheDefaultFive(int configured)
    {
        var cities = Catalogue(false, true, (0, "a"), (1, "b"), (2, "d"));
        // Set after Init, so the count has to be read when the type is asked for. Taken as five,
        // 10 levels passed make two finished cities, and entry 2 is of type "d".
        _config.Model.NumberOfLevelsInCity = configured;
        _player.Model.LevelsPassed = 10;

        Assert.Equal("d", cities.GetCurrentCityLevelType());
    }

    [Fact]
    public void ASecondNameLoadsTheSameAssetAndNoNameLoadsNothing()
    {
        var cities = Catalogue(true, true, (0, "a"));

        cities.GetCityFromName("Rome2");
        cities.GetCityFromName("Rome");

        // The "2" is dropped before loading. Two equal entries also show that the loader is asked
        // again for the same city.
        Assert.Equal(["Cities/Rome", "Cities/Rome"], _loaded);
        Assert.Null(cities.GetCityFromName(null));
    }

    [Fact]
    public void LevelTypeFollowsTheNumberOfCitiesPlayedNotTheSelectedCity()
    {
        var cities = Catalogue(false, true, (0, "a"), (1, "b"), (2, "d"));
        _player.Model.MarketData.SelectedCity = new UnlockableCityModel { city = "Paris" };

        // Ten and 14 levels passed both give 2 finished cities at five each, so entry 2 applies
        // although Paris, entry 0 of type "a", is selected. Fifteen gives 3, which wraps round the
        // three entries to 0.
        _player.Model.LevelsPassed = 10;
        Assert.Equal("d", cities.GetCurrentCityLevelType());
        _player.Model.LevelsPassed = 14;
        Assert.Equal("d", cities.GetCurrentCityLevelType());
        _player.Model.LevelsPassed = 15;
        Assert.Equal("a", cities.GetCurrentCityLevelType());
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(null)]
    public void AnUnusableOrderIsReportedAndTheBuiltInOrderIsPlayed(int? badNo)
    {
        var names = Enumerable.Range(0, 12).Select(i => "C" + i).ToArray();
        _config.Model.ShowCitiesTwice = false;
        // Gives cityNo 21 or -3, both outside the 12 names, or an empty order for null. The first
        // entry is valid, so one bad entry is enough to reject the whole order.
        _config.Model.newCityOrder = badNo is { } no ? [new CityOrderModel { cityNo = 0, cityType = "a" }, new CityOrderModel { cityNo = no * 3, cityType = "a" }] : [];
        var cities = new AllCities { CityNames = names }.Bind(_config, _player, p => new City { CityName = p }, _world.Engine.Console);

        cities.Init();

        Assert.Single(_world.Lines, l => l.Type == LogType.Error && l.Message.StartsWith("City order is unusable", StringComparison.Ordinal));
        Assert.Equal("C1,C3,C4,C5,C6,C7,C8,C0,C2,C10,C11,C9", string.Join(",", cities.GetAllCityNamesByOrder()));
    }

    [Fact]
    public void AShortCatalogueWithABadOrderPlaysItsCitiesAsListed()
    {
        // Index 9 does not exist among three names, and neither do most indexes of the built-in
        // order.
        var cities = Catalogue(false, true, (9, "a"));

        Assert.Equal("Paris,Rome,Tokyo", string.Join(",", cities.GetAllCityNamesByOrder()));
    }

    // The three-city catalogue's order → the fault named in the line; the built-in order needs twelve cities, so
    // these play the three as listed, each city of kind "a".
    [Theory]
    [InlineData("", "it is empty")]
    [InlineData("0-a,3-b", "cityNo 3 is outside the 3 city names")]
    [InlineData("0-a,-1-b", "cityNo -1 is outside the 3 city names")]
    [InlineData("null", "it has an empty entry")]
    public void AnUnusableOrderNamesItsFaultAndAShortCatalogueThenPlaysItsCitiesAsListed(string order, string fault)
    {
        _config.Model.ShowCitiesTwice = false;
        _config.Model.NumberOfLevelsInCity = 5;
        // An empty string becomes an empty order, while "null" becomes an order holding one null
        // entry; the two must be reported as different faults.
        _config.Model.newCityOrder = order == "null" ? [null!] : [.. order.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(o =>
        {
            // The last dash is the separator, since the number may be negative: "-1-b" splits into
            // -1 and "b".
            int dash = o.LastIndexOf('-');
            return new CityOrderModel { cityNo = int.Parse(o[..dash]), cityType = o[(dash + 1)..] };
        })];
        var cities = new AllCities { CityNames = [.. Names] }.Bind(_config, _player, p => new City { CityName = p }, _world.Engine.Console);

        cities.Init();

        var line = Assert.Single(_world.Lines, l => l.Type == LogType.Error);
        Assert.Equal("City order is unusable (" + fault + "); playing the built-in order of 3 cities.", line.Message);
        Assert.Equal("Paris,Rome,Tokyo", string.Join(",", cities.GetAllCityNamesByOrder()));
        // Twelve levels at five a city make two finished cities, so this asks for the third city,
        // which the one- and two-entry orders do not reach.
        _player.Model.LevelsPassed = 12;
        Assert.Equal("a", cities.GetCurrentCityLevelType());
    }

    [Fact]
    public void AnEmptyOrderShownTwicePlaysTheBuiltInOrderThenItsSecondShowings()
    {
        var names = Enumerable.Range(0, 12).Select(i => ((char)('A' + i)).ToString()).ToArray();
        _config.Model.ShowCitiesTwice = true;
        _config.Model.newCityOrder = [];
        var cities = new AllCities { CityNames = names }.Bind(_config, _player, p => new City { CityName = p }, _world.Engine.Console);

        cities.Init();

        // The empty order is replaced before it is doubled, hence 24 names. Index 1 gives B, and 1
        // + 12 = 13 gives B2.
        Assert.Equal("B,D,E,F,G,H,I,A,C,K,L,J,B2,D2,E2,F2,G2,H2,I2,A2,C2,K2,L2,J2", string.Join(",", cities.GetAllCityNamesByOrder()));
    }

    // One level a city: every level passed moves on to the next city's kind.
    [Theory]
    [InlineData(0, "a")]
    [InlineData(1, "b")]
    [InlineData(2, "d")]
    [InlineData(3, "a")]
    public void WithOneLevelACityEachLevelPassedIsTheNextCitysKind(int passed, string kind)
    {
        var cities = Catalogue(false, true, (0, "a"), (1, "b"), (2, "d"));
        _config.Model.NumberOfLevelsInCity = 1;
        _player.Model.LevelsPassed = passed;

        // The number of levels passed is the number of cities finished, so 3 wraps round the three
        // entries to 0, type "a".
        Assert.Equal(kind, cities.GetCurrentCityLevelType());
    }

    // An order is doubled when its second half repeats its first, each city moved on by the half's length.
    [Theory]
    [InlineData("", false)]
    [InlineData("0-a,1-a,2-a", false)]
    [InlineData("0-a,1-a,2-a,3-a", true)]
    [InlineData("0-a,1-b,2-a,3-b", true)]
    [InlineData("0-a,1-b,2-b,3-a", false)]
    [InlineData("0-a,1-a,2-a,4-a", false)]
    [InlineData("1-a,0-a,3-a,2-a", true)]
    public void AnOrderIsDoubledOnlyWhenItsSecondHalfRepeatsItsFirst(string order, bool doubled)
    {
        // An odd or empty order cannot be doubled. "1-a,0-a,3-a,2-a" can, because the halves are
        // compared entry by entry and need not be sorted: 1 + 2 = 3 and 0 + 2 = 2.
        var parsed = order.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(o => new CityOrderModel { cityNo = int.Parse(o[..o.IndexOf('-')]), cityType = o[(o.IndexOf('-') + 1)..] }).ToArray();

        Assert.Equal(doubled, AllCities.IsDoubled(parsed));
    }

    /// <summary>
    /// Each row is a label, used as the message if the line is not an error, and the text the
    /// reader returns. Null text stands for a file that is not there. The later rows are valid JSON
    /// whose content is unusable, so parsing alone does not catch them.
    /// </summary>
    public static TheoryData<string, string?> DamagedCatalogues => new()
    {
        { "missing", null },
        { "empty", "" },
        { "random", "\u0007\u00ff{[<<é)" },
        { "wrong-typed names", """{"Path": "Cities/", "CityNames": [1, 2]}""" },
        { "wrong-typed document", """["Paris", "Rome"]""" },
        { "null", "null" },
        { "no names", """{"Path": "Cities/", "CityNames": []}""" },
        { "an empty name", """{"Path": "Cities/", "CityNames": ["Paris", null]}""" },
        { "no city that exists", """{"Path": "Cities/", "CityNames": ["Atlantis", "Avalon"]}""" },
    };

    [Theory]
    [MemberData(nameof(DamagedCatalogues))]
    public void ADamagedCityCataloguePlaysTheOneBuiltIntoTheGameWithOneLine(string damage, string? text)
    {
        var shipped = LevelAssets.FolderText(AuthoredResources.Root);
        // Other paths still read the authored files, so the damage is limited to the catalogue.
        var assets = new LevelAssets(p => p == "Catalogue/AllCities" ? text : shipped(p), _ => null, _world.Engine.Console);

        var catalogue = assets.LoadCityCatalogue("Catalogue/AllCities");

        var line = Assert.Single(_world.Lines);
        Assert.True(line.Type == LogType.Error, damage);
        Assert.StartsWith("City catalogue Catalogue/AllCities.json cannot be used (", line.Message);
        Assert.EndsWith("playing the 12 cities built into the game.", line.Message);
        // The built-in list must equal the authored file, so a change to the cities in one has to
        // be made in the other.
        Assert.Equal(AuthoredCatalogue(), catalogue.CityNames);
        Assert.Equal("Cities/", catalogue.Path);
    }

    [Fact]
    public void ASoundCatalogueIsReadAsItIsWithoutALine()
    {
        var shipped = LevelAssets.FolderText(AuthoredResources.Root);
        var assets = new LevelAssets(p => p == "Catalogue/AllCities" ? """{"CityNames": ["Rome", "Atlantis"]}""" : shipped(p), _ => null, _world.Engine.Console);

        var catalogue = assets.LoadCityCatalogue("Catalogue/AllCities");

        // Atlantis stays although no such city exists; one known name is enough for the list to be
        // used, and unknown ones are not filtered out.
        Assert.Equal(["Rome", "Atlantis"], catalogue.CityNames);
        Assert.Empty(_world.Lines);
    }

    /// <summary>
    /// Reads the file directly, not through LevelAssets, so the expected names do not depend on the
    /// code under test. System.Text.Json skips public fields unless IncludeFields is set.
    /// </summary>
    private static string[] AuthoredCatalogue() =>
        System.Text.Json.JsonSerializer.Deserialize<AllCities>(File.ReadAllText(Path.Combine(AuthoredResources.Root, "Catalogue", "AllCities.json")), new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!.CityNames;
}
