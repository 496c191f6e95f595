using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using DipDye.Platform;

namespace DipDye.EndToEnd;

/// <summary>
/// Whatever the coins, the sold cities and the page, the market must lead to a level: each state is written
/// into a real save, the game starts on it and the demo player must reach and pass a level within a few taps.
/// </summary>
public class MarketWayForwardTests
{
    // The list of a fresh game (24 cities, every city listed twice, four pages of six), made once by the game itself.
    private static readonly Lazy<string> Template = new(MakeTemplate);

    public static TheoryData<string, long, string, int, string> States => new()
    {
        // The first page sold up to its fifth city, the last one at a loss: the video card must not land on a sold city.
        { "sold at a loss on the first page", 392, "0-4", 0, "" },
        { "sold at a loss, no video to be had", 392, "0-4", 0, "fail-load" },
        { "no coins at all", 0, "", 0, "" },
        { "no coins and no video", 0, "", 0, "fail-load" },
        { "a whole page sold", 0, "0-5", 0, "" },
        { "a whole page sold, no video", 0, "0-5", 0, "fail-load" },
        { "the last page sold, one city left two pages back", 0, "0-6,8-23", 3, "" },
        { "every city sold", 50, "0-23", 3, "" },
        { "every city sold, no video", 50, "0-23", 3, "fail-load" },
        { "rich on the second page", 1_000_000, "0-8", 1, "" },
        { "a page count beyond the market", 500, "", 99, "" },
        { "more coins than an int holds", 5_000_000_000, "0-3", 0, "" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void EveryMarketStateLeadsToALevelWithinAFewTaps(string state, long coins, string sold, int unlockedPages, string ads)
    {
        var dir = CopyOf(Template.Value);
        Seed(dir, coins, Indices(sold), unlockedPages);

        var run = AppProcess.RunWithoutDisplay(new Dictionary<string, string> { ["DIPDYE_ADS"] = ads },
            "--headless", "--demo", "--quit-after-levels", "1", "--quit-after-seconds", "240", "--data-dir", dir);

        Assert.True(run.exitCode == 0, state + ": " + run.stdout + run.stderr);
        var log = LogOf(dir);
        Assert.True(log.Contains("passed 1 levels", StringComparison.Ordinal), state + ": no level was reached\n" + Tail(log));
        int taps = Regex.Matches(log, "demo: tapping (card|rewarded card|next page|previous page|unlock page)").Count;
        Assert.True(taps is >= 1 and <= 4, $"{state}: {taps} taps in the market\n{Tail(log)}");
    }

    [Fact]
    public void TheDemoPlaysSixtyLevelsThroughTwelveCitiesAndQuits()
    {
        var dir = NewDir();

        var run = AppProcess.RunWithoutDisplay("--headless", "--demo", "--quit-after-levels", "60", "--quit-after-seconds", "3000", "--data-dir", dir);

        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        var log = LogOf(dir);
        Assert.Contains("passed 60 levels", log);
        Assert.Equal(60, Regex.Matches(log, "analytics event: level_event").Count);
        // The twelfth city has just been finished when the run ends, so eleven were sold.
        Assert.Equal(11, Regex.Matches(log, "city sold for").Count);
    }

    private static string MakeTemplate()
    {
        var dir = NewDir();
        var run = AppProcess.RunWithoutDisplay("--headless", "--demo", "--quit-after-levels", "1", "--data-dir", dir);
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        return dir;
    }

    private static void Seed(string dir, long coins, HashSet<int> sold, int unlockedPages)
    {
        var engine = new Engine(new EngineOptions { Headless = true, DataDirectory = dir });
        using var db = PreferenceDatabase.Open(dir, engine.Console);
        var store = db.ObscuredPrefs;
        var list = JsonNode.Parse(store.GetString("market_data"))!.AsArray();
        Assert.Equal(24, list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            var city = list[i]!;
            city["isSold"] = sold.Contains(i);
            city["sellPrice"] = sold.Contains(i) ? city["price"]!.GetValue<int>() : 0;
        }
        store.SetString("market_data", list.ToJsonString());

        var player = JsonNode.Parse(store.GetString("PlayerData"))!;
        player["LevelsPassed"] = 5 * sold.Count;
        player["CitiesPassed"] = sold.Count;
        player["cityWillChange"] = false;
        var market = player["MarketData"]!;
        market["Coins"] = coins;
        market["unlockedPageCount"] = unlockedPages;
        market["SelectedCity"] = null;
        store.SetString("PlayerData", player.ToJsonString());
    }

    private static HashSet<int> Indices(string ranges) =>
    [
        .. ranges.Split(',', StringSplitOptions.RemoveEmptyEntries).SelectMany(r =>
        {
            var ends = r.Split('-').Select(int.Parse).ToArray();
            return Enumerable.Range(ends[0], ends[^1] - ends[0] + 1);
        }),
    ];

    private static string CopyOf(string template)
    {
        var dir = NewDir();
        foreach (var file in Directory.GetFiles(template))
        {
            File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
        }
        return dir;
    }

    private static string NewDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "dipdye-e2e-way-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }

    private static string LogOf(string dir) => File.ReadAllText(Path.Combine(dir, "logs", "dipdye.log"));

    private static string Tail(string log) => string.Join('\n', log.Split('\n').TakeLast(40));
}
