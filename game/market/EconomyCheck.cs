using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// Guards the market against an "economy_model" with missing, negative or huge values: a zero multiplier would
/// make every city free, a negative price or band would take coins away, a huge one would price cities and
/// offers beyond what a purse can count. Faulty fields fall back to the built-in ones.
/// </summary>
public static class EconomyCheck
{
    /// <summary>The highest starting price.</summary>
    public const int MaxStartingPrice = RemoteValueRules.MaxStartingPrice;

    /// <summary>The highest price, page and offer multiplier.</summary>
    public const float MaxMultiplier = RemoteValueRules.MaxMultiplier;

    /// <summary>No city costs more; with offers at most ten times the price every amount stays within an int.</summary>
    public const int MaxCityPrice = 100_000_000;

    public static EconomyModel Defaults()
    {
        var text = RemoteConfigDefaults.AsText(RemoteConfigDefaults.Values.First(kv => kv.Key == "economy_model").Value);
        return System.Text.Json.JsonSerializer.Deserialize(text, GameJson.Default.EconomyModel)!;
    }

    /// <summary>The model with every unusable field replaced by its default; one error line names them.</summary>
    public static EconomyModel Validated(EconomyModel? model, EngineConsole? console)
    {
        var d = Defaults();
        if (model is null)
        {
            console?.LogError("economy_model is missing; the built-in economy is used.");
            return d;
        }
        var bad = new List<string>();
        if (!RemoteValueRules.StartingPrice(model.StartingPrice))
        {
            bad.Add(nameof(model.StartingPrice));
            model.StartingPrice = d.StartingPrice;
        }
        model.PagePriceMultiplier = Positive(model.PagePriceMultiplier, d.PagePriceMultiplier, nameof(model.PagePriceMultiplier), bad);
        model.CityPriceMultiplier = Positive(model.CityPriceMultiplier, d.CityPriceMultiplier, nameof(model.CityPriceMultiplier), bad);
        model.NextPagePriceMultiplier = Positive(model.NextPagePriceMultiplier, d.NextPagePriceMultiplier, nameof(model.NextPagePriceMultiplier), bad);
        if (!RemoteValueRules.Chance(model.BestOfferChance))
        {
            bad.Add(nameof(model.BestOfferChance));
            model.BestOfferChance = d.BestOfferChance;
        }
        if (!RemoteValueRules.Chances(model.AverageOfferChance, model.GoodOfferChance))
        {
            bad.Add(nameof(model.AverageOfferChance) + "/" + nameof(model.GoodOfferChance));
            model.AverageOfferChance = d.AverageOfferChance;
            model.GoodOfferChance = d.GoodOfferChance;
        }
        model.BadOfferPrice = Band(model.BadOfferPrice, d.BadOfferPrice, nameof(model.BadOfferPrice), bad);
        model.AverageOfferPrice = Band(model.AverageOfferPrice, d.AverageOfferPrice, nameof(model.AverageOfferPrice), bad);
        model.GoodOfferPrice = Band(model.GoodOfferPrice, d.GoodOfferPrice, nameof(model.GoodOfferPrice), bad);
        model.BestOfferPrice = Band(model.BestOfferPrice, d.BestOfferPrice, nameof(model.BestOfferPrice), bad);
        // Not read by the offers, but stored with the rest: a stored band is always a usable one.
        model.RewardedOfferPrice = Band(model.RewardedOfferPrice, d.RewardedOfferPrice, nameof(model.RewardedOfferPrice), bad);
        if (bad.Count > 0)
        {
            console?.LogError("economy_model has missing, negative or too large values (" + string.Join(", ", bad) + "); their built-in values are used.");
        }
        return model;
    }

    private static float Positive(float value, float fallback, string name, List<string> bad)
    {
        if (RemoteValueRules.Multiplier(value))
        {
            return value;
        }
        bad.Add(name);
        return fallback;
    }

    private static Vector2 Band(Vector2 value, Vector2 fallback, string name, List<string> bad)
    {
        if (RemoteValueRules.Band(value.X, value.Y))
        {
            return value;
        }
        bad.Add(name);
        return fallback;
    }
}
