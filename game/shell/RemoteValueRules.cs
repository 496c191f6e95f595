using System.Globalization;
using System.Text.Json;

namespace DipDye.Game;

/// <summary>
/// The range of every remote value, in one place for the game and for the backend that serves the values (which
/// compiles this file in and refuses to start on a value outside it). Each check answers null for a good value and
/// otherwise the range, worded for the line that reports it. Only the language's own library is used here.
/// </summary>
public static class RemoteValueRules
{
    public const int MaxLevelOrder = 1000;
    public const int MaxLevelIndex = 999;
    public const int MaxLevelsInCity = 5;
    public const float MinAnimationSeconds = 0.01f;
    public const float MaxAnimationSeconds = 3f;
    public const float MinRatio = 99f;
    public const float MaxRatio = 100f;
    public const int MaxInterstitialSeconds = 3600;
    public const int MaxCityOrder = 500;
    public const int MaxStartingPrice = 1_000_000;
    public const float MaxMultiplier = 10f;

    /// <summary>Every key the game reads, as it reads it.</summary>
    public static readonly IReadOnlyList<string> Keys =
    [
        "economy_model", "new_city_order", "level_order", "DipAnimationMoveTime", "DipAnimationMoveBackTime", "DipAnimationDipTime",
        "StencilMoveAnimationTime", "RandomAfterFinished", "level_end_ui_pop", "alwaysGreyBg", "removeStencilsAfterPaint", "ratioToPass",
        "ratioToPassPerfect", "moveStencil", "NumberOfLevelsInCity", "isTarget3D", "ShowCitiesTwice", "inter_show_seconds", "stencilsOnSingleRow",
    ];

    private static readonly string[] s_animationKeys = ["DipAnimationMoveTime", "DipAnimationMoveBackTime", "DipAnimationDipTime", "StencilMoveAnimationTime"];
    private static readonly string[] s_ratioKeys = ["ratioToPass", "ratioToPassPerfect"];

    // No order at all is a setting of its own: the levels are played by the progress (the picker says so).
    public static string? LevelOrder(IReadOnlyList<int>? order) =>
        order is null || (order.Count <= MaxLevelOrder && order.All(i => i is >= 0 and <= MaxLevelIndex))
            ? null
            : "up to " + MaxLevelOrder + " level numbers from 0 to " + MaxLevelIndex;

    public static string? LevelsInCity(int levels) =>
        levels is >= 1 and <= MaxLevelsInCity ? null : "1 to " + MaxLevelsInCity + " (the basket holds five eggs)";

    public static string? AnimationSeconds(float seconds) =>
        seconds is >= MinAnimationSeconds and <= MaxAnimationSeconds
            ? null
            : Number(MinAnimationSeconds) + " to " + Number(MaxAnimationSeconds) + " seconds";

    public static string? Ratio(float percent) =>
        percent is >= MinRatio and <= MaxRatio ? null : "99 to 100 percent; below 99 every painting would pass, above 100 none";

    public static string? InterstitialSeconds(int seconds) =>
        seconds is >= 0 and <= MaxInterstitialSeconds ? null : "0 to " + MaxInterstitialSeconds + " seconds";

    /// <summary>A city order by each entry's number and type; a null entry stands for an empty one.</summary>
    public static string? CityOrder(IReadOnlyList<(int CityNo, string? CityType)?>? order) =>
        order is { Count: >= 1 and <= MaxCityOrder } && order.All(c => c is { CityNo: >= 0, CityType: not null })
            ? null
            : "1 to " + MaxCityOrder + " entries, none empty, each with a cityNo of 0 or more and a cityType";

    public static bool StartingPrice(int price) => price is > 0 and <= MaxStartingPrice;

    public static bool Multiplier(float value) => value > 0 && value <= MaxMultiplier;

    public static bool Chance(int percent) => percent is >= 0 and <= 100;

    /// <summary>The average chance at most the good one, both within 0 to 100.</summary>
    public static bool Chances(int average, int good) => average >= 0 && good <= 100 && average <= good;

    // A band of (0, 0) is what a missing band reads as; a reversed band is as unusable as a negative one.
    public static bool Band(float min, float max) => min > 0 && max >= min && max <= MaxMultiplier;

    /// <summary>
    /// The backend's check of one value as text, read the way the game reads it: null when the game takes it as it
    /// is, else why not ("is outside its range (…)", "is not a number", "is not one of the game's keys").
    /// </summary>
    public static string? Problem(string key, string text)
    {
        var c = CultureInfo.InvariantCulture;
        try
        {
            switch (key)
            {
                case "level_order":
                    return Range(LevelOrder(IntArray(text)));
                case "NumberOfLevelsInCity":
                    return Range(LevelsInCity(int.Parse(text, NumberStyles.Integer, c)));
                case "inter_show_seconds":
                    return Range(InterstitialSeconds(int.Parse(text, NumberStyles.Integer, c)));
                case var _ when s_animationKeys.Contains(key):
                    return Range(AnimationSeconds(float.Parse(text, NumberStyles.Float, c)));
                case var _ when s_ratioKeys.Contains(key):
                    return Range(Ratio(float.Parse(text, NumberStyles.Float, c)));
                case "new_city_order":
                    return Range(CityOrder(Cities(text)));
                case "economy_model":
                    return Economy(text) is { Count: > 0 } bad ? "has missing, negative or too large values (" + string.Join(", ", bad) + ")" : null;
                case var _ when Keys.Contains(key):
                    // A switch: "true" in any case is true, anything else false.
                    return null;
                default:
                    return "is not one of the game's remote keys";
            }
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or JsonException or InvalidOperationException)
        {
            return "does not parse as the game reads it (" + ex.Message + ")";
        }

        static string? Range(string? range) => range is null ? null : "is outside its range (" + range + ")";
    }

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static int[]? IntArray(string text)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        return [.. doc.RootElement.EnumerateArray().Select(e => e.GetInt32())];
    }

    private static (int, string?)?[]? Cities(string text)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        return [.. doc.RootElement.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Null
            ? ((int, string?)?)null
            : (Member(e, "cityNo")?.GetInt32() ?? 0, CityType(e)))];
    }

    // A missing type reads as none given (""), a null one as no type at all.
    private static string? CityType(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidOperationException("expected a city entry object");
        }
        string? type = "";
        foreach (var p in e.EnumerateObject())
        {
            if (p.NameEquals("cityType"))
            {
                type = p.Value.ValueKind == JsonValueKind.Null ? null : p.Value.GetString();
            }
        }
        return type;
    }

    // The fields the market cannot use, named as the game's own check names them.
    private static List<string> Economy(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var e = doc.RootElement;
        if (e.ValueKind != JsonValueKind.Object)
        {
            return ["the whole model"];
        }
        var bad = new List<string>();
        if (!StartingPrice(Member(e, "StartingPrice")?.GetInt32() ?? 0))
        {
            bad.Add("StartingPrice");
        }
        foreach (var name in new[] { "PagePriceMultiplier", "CityPriceMultiplier", "NextPagePriceMultiplier" })
        {
            if (!Multiplier(Member(e, name)?.GetSingle() ?? 0))
            {
                bad.Add(name);
            }
        }
        if (!Chance(Member(e, "BestOfferChance")?.GetInt32() ?? 0))
        {
            bad.Add("BestOfferChance");
        }
        if (!Chances(Member(e, "AverageOfferChance")?.GetInt32() ?? 0, Member(e, "GoodOfferChance")?.GetInt32() ?? 0))
        {
            bad.Add("AverageOfferChance/GoodOfferChance");
        }
        foreach (var name in new[] { "BadOfferPrice", "AverageOfferPrice", "GoodOfferPrice", "BestOfferPrice" })
        {
            var band = Member(e, name);
            if (!Band(band is { } b ? Member(b, "x")?.GetSingle() ?? 0 : 0, band is { } v ? Member(v, "y")?.GetSingle() ?? 0 : 0))
            {
                bad.Add(name);
            }
        }
        return bad;
    }

    // The last of repeated members wins, as the game's reader takes it.
    private static JsonElement? Member(JsonElement e, string name)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidOperationException("expected an object with " + name);
        }
        JsonElement? found = null;
        foreach (var p in e.EnumerateObject())
        {
            if (p.NameEquals(name))
            {
                found = p.Value.ValueKind == JsonValueKind.Null ? null : p.Value;
            }
        }
        return found;
    }
}
