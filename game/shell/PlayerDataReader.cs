using System.Text.Json;

namespace DipDye.Game;

/// <summary>
/// Reads a stored "PlayerData" document field by field, so one unusable value (a negative level count, a page
/// beyond the market, a missing market) costs that value and not the whole save. Each unusable field takes a
/// sound value and is named in <c>faults</c>; a text that is not a JSON object at all reads as none.
/// </summary>
public static class PlayerDataReader
{
    /// <summary>More levels than anyone plays; above it the counts are damage, and arithmetic on them stays safe.</summary>
    public const int MaxLevels = 100_000_000;

    /// <summary>More market pages than any market has; the market itself narrows it to its own pages.</summary>
    public const int MaxPages = 100_000;

    /// <param name="levelsPerCity">Levels per city, to count progress from the cities passed and back.</param>
    /// <param name="startingCoins">The coins of a market that has to start again.</param>
    public static PlayerDataModel? Read(string json, int levelsPerCity, long startingCoins, List<string> faults)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException)
        {
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            var m = new PlayerDataModel();
            int? levels = Int(root, "LevelsPassed", 0, MaxLevels, "", faults);
            int? cities = Int(root, "CitiesPassed", 0, MaxLevels, "", faults);
            // A count that cannot be used is rebuilt from the other one, so the player stays in the right city.
            m.LevelsPassed = levels ?? Math.Min(MaxLevels, (cities ?? 0) * Math.Max(1, levelsPerCity));
            m.CitiesPassed = cities ?? m.LevelsPassed / Math.Max(1, levelsPerCity);
            m.VibrationDisabled = Bool(root, "VibrationDisabled", "", faults) ?? false;
            m.SoundDisabled = Bool(root, "SoundDisabled", "", faults) ?? false;
            m.MusicDisabled = Bool(root, "MusicDisabled", "", faults) ?? false;
            m.CurrentVersion = String(root, "CurrentVersion", "", faults) ?? "";
            m.HasPurchasedNoAds = Bool(root, "HasPurchasedNoAds", "", faults) ?? false;
            m.cityWillChange = Bool(root, "cityWillChange", "", faults) ?? false;
            m.hintOwed = Bool(root, "hintOwed", "", faults) ?? false;
            if (root.TryGetProperty("MarketData", out var market) && market.ValueKind == JsonValueKind.Object)
            {
                m.MarketData = Market(market, faults);
            }
            else
            {
                faults.Add("MarketData " + Shown(root, "MarketData"));
                m.MarketData = new MarketModel { Coins = startingCoins };
            }
            return m;
        }
    }

    /// <summary>The stored application version, or none when the document cannot be read.</summary>
    public static string? VersionOf(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("CurrentVersion", out var v) && v.ValueKind == JsonValueKind.String
                ? v.GetString()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static MarketModel Market(JsonElement e, List<string> faults)
    {
        var m = new MarketModel();
        m.Coins = Coins(e, m.Coins, faults);
        m.unlockedPageCount = Int(e, "unlockedPageCount", 0, MaxPages, "MarketData.", faults) ?? 0;
        m.isMarketSetup = Bool(e, "isMarketSetup", "MarketData.", faults) ?? false;
        if (e.TryGetProperty("SelectedCity", out var city) && city.ValueKind != JsonValueKind.Null)
        {
            m.SelectedCity = City(city);
            if (m.SelectedCity is null)
            {
                faults.Add("MarketData.SelectedCity " + Shown(e, "SelectedCity"));
            }
        }
        return m;
    }

    // Coins below zero read as none, above the purse as a full purse, a fraction as its whole part, anything else as none.
    private static long Coins(JsonElement e, long missing, List<string> faults)
    {
        if (!e.TryGetProperty("Coins", out var v))
        {
            return missing;
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) && n is >= 0 and <= Wallet.Max)
        {
            return n;
        }
        faults.Add("MarketData.Coins " + Cut(v.GetRawText()));
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !(d > 0))
        {
            return 0;
        }
        return d >= Wallet.Max ? Wallet.Max : (long)d;
    }

    private static UnlockableCityModel? City(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("city", out var name) || name.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(name.GetString()))
        {
            return null;
        }
        var none = new List<string>();
        return new UnlockableCityModel
        {
            city = name.GetString()!,
            price = Int(e, "price", 0, int.MaxValue, "", none) ?? 0,
            isSold = Bool(e, "isSold", "", none) ?? false,
            sellPrice = Int(e, "sellPrice", int.MinValue, int.MaxValue, "", none) ?? 0,
        };
    }

    /// <summary>The member as an int within the range; none (with a fault) when it is there but unusable, none when missing.</summary>
    private static int? Int(JsonElement e, string name, int min, int max, string path, List<string> faults)
    {
        if (!e.TryGetProperty(name, out var v))
        {
            return null;
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) && n >= min && n <= max)
        {
            return (int)n;
        }
        faults.Add(path + name + " " + Cut(v.GetRawText()));
        return null;
    }

    private static bool? Bool(JsonElement e, string name, string path, List<string> faults)
    {
        if (!e.TryGetProperty(name, out var v))
        {
            return null;
        }
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return v.GetBoolean();
        }
        faults.Add(path + name + " " + Cut(v.GetRawText()));
        return null;
    }

    private static string? String(JsonElement e, string name, string path, List<string> faults)
    {
        if (!e.TryGetProperty(name, out var v))
        {
            return null;
        }
        if (v.ValueKind == JsonValueKind.String)
        {
            return v.GetString();
        }
        faults.Add(path + name + " " + Cut(v.GetRawText()));
        return null;
    }

    private static string Shown(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) ? Cut(v.GetRawText()) : "missing";

    private static string Cut(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
