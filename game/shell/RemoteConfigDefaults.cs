/*
 * Supplies the fallback value for remote settings and turns setting texts into typed fields of a
 * config model. SceneLoader hands the list to the remote-config service before it starts the
 * fetch, so a key has a default to read when the fetch brings nothing. Later it passes the
 * service's string getter to the reading overload, which parses key by key. The other overload
 * feeds a plain list through the same parsing by turning its values into text first. Ranges are
 * not checked here; SceneLoader runs GameConfigCheck.Mend on the model before storing it.
 */
using System.Globalization;
using System.Text.Json;

namespace DipDye.Game;

/// <summary>The built-in remote-config defaults, and the reading of remote texts into a <see cref="GameConfigModel"/>.</summary>
public static class RemoteConfigDefaults
{
    /// <summary>Key → default, in the order they are given to the service. Booleans stay booleans, numbers numbers.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, object>> Values =
    [
        new("economy_model", "{\"StartingPrice\":100,\"PagePriceMultiplier\":2,\"NextPagePriceMultiplier\":2,\"CityPriceMultiplier\":1.5,\"CityPriceMultiplier\":1.5,\"BestOfferChance\":15,\"GoodOfferChance\":45,\"AverageOfferChance\":30,\"BestOfferPrice\":{\"x\":1.5,\"y\":2},\"GoodOfferPrice\":{\"x\":1.5,\"y\":1.6},\"AverageOfferPrice\":{\"x\":1.2,\"y\":1.4},\"BadOfferPrice\":{\"x\":0.7,\"y\":0.9},\"RewardedOfferPrice\":{\"x\":2,\"y\":2.4}}"),
        new("new_city_order", "[{\"cityNo\":1,\"cityType\":\"a\"},{\"cityNo\":3,\"cityType\":\"a\"},{\"cityNo\":4,\"cityType\":\"a\"},{\"cityNo\":5,\"cityType\":\"a\"},{\"cityNo\":6,\"cityType\":\"a\"},{\"cityNo\":7,\"cityType\":\"a\"},{\"cityNo\":8,\"cityType\":\"a\"},{\"cityNo\":0,\"cityType\":\"a\"},{\"cityNo\":2,\"cityType\":\"a\"},{\"cityNo\":10,\"cityType\":\"a\"},{\"cityNo\":11,\"cityType\":\"a\"},{\"cityNo\":9,\"cityType\":\"a\"}]"),
        new("level_order", "[0,1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19,20,21,22,23,24,25,26,27,28,29,30,31,32,33,34,35,36,37,38,39,40,41]"),
        new("DipAnimationMoveTime", 0.2),
        new("DipAnimationMoveBackTime", 0.2),
        new("DipAnimationDipTime", 0.2),
        new("StencilMoveAnimationTime", 0.2),
        new("RandomAfterFinished", true),
        new("level_end_ui_pop", true),
        new("alwaysGreyBg", false),
        new("removeStencilsAfterPaint", false),
        new("ratioToPass", 99.99),
        new("ratioToPassPerfect", 99.9998),
        new("moveStencil", false),
        new("NumberOfLevelsInCity", 5),
        new("isTarget3D", false),
        new("ShowCitiesTwice", true),
        new("inter_show_seconds", 30),
    ];

    /// <summary>The text a default reads as through the service (invariant numbers, lower-case booleans).</summary>
    public static string AsText(object value) => value switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Fills the model without a service, from a list such as Values. The list has to hold the
    /// number and JSON keys, since a missing key reads as "" and only the switches accept that.
    /// </summary>
    public static void ApplyTo(GameConfigModel m, IReadOnlyList<KeyValuePair<string, object>> values)
    {
        // ToDictionary throws ArgumentException on a repeated key, so a key may appear only once
        // in the list.
        var map = values.ToDictionary(kv => kv.Key, kv => AsText(kv.Value));
        ApplyTo(m, key => map.GetValueOrDefault(key, ""));
    }

    /// <summary>Fills every field from its own remote key. Bad JSON or a bad number throws; the caller treats the data as corrupt.</summary>
    public static void ApplyTo(GameConfigModel m, Func<string, string> read)
    {
        // Fields are assigned one by one, so a throw leaves the earlier ones new and the later
        // ones as they were. SceneLoader's catch skips storing such a half-filled model.
        m.levelOrder = JsonSerializer.Deserialize(read("level_order"), GameJson.Default.Int32Array);
        m.newCityOrder = JsonSerializer.Deserialize(read("new_city_order"), GameJson.Default.CityOrderModelArray);
        // The model may come from the stored copy with this flag set; the order just read replaces
        // that one, so the flag has to start again with it.
        m.newCityOrderDoubled = false;
        // Values has no entry for this key, so a model filled from that list gets "" here and the
        // switch is off.
        m.stencilsOnSingleRow = Bool(read("stencilsOnSingleRow"));
        m.levelEndUiPop = Bool(read("level_end_ui_pop"));
        m.DipAnimationMoveTime = Float(read("DipAnimationMoveTime"));
        m.DipAnimationMoveBackTime = Float(read("DipAnimationMoveBackTime"));
        m.DipAnimationDipTime = Float(read("DipAnimationDipTime"));
        m.StencilMoveAnimationTime = Float(read("StencilMoveAnimationTime"));
        m.RandomAfterFinished = Bool(read("RandomAfterFinished"));
        m.alwaysGreyBg = Bool(read("alwaysGreyBg"));
        m.removeStencilsAfterPaint = Bool(read("removeStencilsAfterPaint"));
        m.ratioToPass = Float(read("ratioToPass"));
        m.ratioToPassPerfect = Float(read("ratioToPassPerfect"));
        m.moveStencil = Bool(read("moveStencil"));
        m.ShowCitiesTwice = Bool(read("ShowCitiesTwice"));
        // Whole numbers only: "30" gives 30, while "30.5" or "" throws FormatException.
        m.inter_show_seconds = int.Parse(read("inter_show_seconds"), NumberStyles.Integer, CultureInfo.InvariantCulture);
        m.NumberOfLevelsInCity = int.Parse(read("NumberOfLevelsInCity"), NumberStyles.Integer, CultureInfo.InvariantCulture);
        m.EconomyModel = JsonSerializer.Deserialize(read("economy_model"), GameJson.Default.EconomyModel);
        m.isTarget3D = Bool(read("isTarget3D"));
    }

    /// <summary>
    /// Never throws: "True" is true, while "1", "" and " true" with its space are false.
    /// </summary>
    private static bool Bool(string text) => string.Equals(text, "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The invariant culture matches what AsText writes, so 0.2 travels as "0.2" and parses alike
    /// on a device whose decimal sign is a comma.
    /// </summary>
    private static float Float(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
}
