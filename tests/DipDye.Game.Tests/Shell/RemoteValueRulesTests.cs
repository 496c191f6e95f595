/*
 * Compares two judges of the same remote texts: RemoteValueRules.Problem, which returns a reason
 * or null, and the game's own path of ApplyTo followed by GameConfigCheck.Mend. The first theory
 * runs both on each text and demands the same verdict. The others test Problem alone: the wording
 * of refusals, the set of known keys, and both ends of each range. Economy texts are made by
 * editing the default one.
 */
using System.Text.Json;

namespace DipDye.Game.Tests;

/// <summary>
/// The backend checks the values it serves by <see cref="RemoteValueRules.Problem"/>; the game reads and mends the
/// same texts. Both must agree: what the backend serves, the game takes as it is, and what the game would put back
/// to its default, the backend refuses.
/// </summary>
public class RemoteValueRulesTests
{
    /// <summary>
    /// The default economy as text. The cases edit it by exact match, and Replace returns the text
    /// unchanged when nothing matches, so the searched pieces must follow any change to the
    /// defaults or their format.
    /// </summary>
    private static readonly string Economy = RemoteConfigDefaults.AsText(RemoteConfigDefaults.Values.First(kv => kv.Key == "economy_model").Value);

    /// <summary>
    /// No verdict is listed beside the texts, because the test works it out from the game's side
    /// and compares.
    /// </summary>
    public static TheoryData<string, string> Values => new()
    {
        { "ratioToPass", "99.5" },
        { "ratioToPass", "1000" },
        { "ratioToPass", "98.99" },
        { "ratioToPassPerfect", "100" },
        { "DipAnimationMoveTime", "0.01" },
        { "DipAnimationDipTime", "1e30" },
        { "StencilMoveAnimationTime", "0" },
        { "NumberOfLevelsInCity", "5" },
        { "NumberOfLevelsInCity", "1000000" },
        { "NumberOfLevelsInCity", "0" },
        { "inter_show_seconds", "3600" },
        { "inter_show_seconds", "-1" },
        { "level_order", "[3,2,1]" },
        { "level_order", "[]" },
        { "level_order", "[0,1000]" },
        { "level_order", "null" },
        { "new_city_order", "[{\"cityNo\":4,\"cityType\":\"b\"}]" },
        { "new_city_order", "[{\"cityNo\":4}]" },
        { "new_city_order", "[{\"cityNo\":4,\"cityType\":null}]" },
        { "new_city_order", "[{\"cityNo\":-1,\"cityType\":\"a\"}]" },
        { "new_city_order", "[null]" },
        { "new_city_order", "[]" },
        { "economy_model", Economy },
        { "economy_model", Economy.Replace("\"StartingPrice\":100", "\"StartingPrice\":0", StringComparison.Ordinal) },
        { "economy_model", Economy.Replace("\"GoodOfferChance\":45", "\"GoodOfferChance\":20", StringComparison.Ordinal) },
        { "economy_model", Economy.Replace("\"BadOfferPrice\":{\"x\":0.7,\"y\":0.9}", "\"BadOfferPrice\":{\"x\":0.9,\"y\":0.7}", StringComparison.Ordinal) },
        { "economy_model", Economy.Replace("\"PagePriceMultiplier\":2", "\"PagePriceMultiplier\":11", StringComparison.Ordinal) },
        { "moveStencil", "yes" },
        { "isTarget3D", "TRUE" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void TheBackendRefusesExactlyWhatTheGameWouldPutBackToItsDefault(string key, string text)
    {
        // Starts from good defaults for all keys and swaps in the one tested text, so any mending
        // can only come from that text. For ratioToPass 1000, Mend changes the model, gameMended
        // is true, and Problem must give a reason.
        var map = RemoteConfigDefaults.Values.ToDictionary(kv => kv.Key, kv => RemoteConfigDefaults.AsText(kv.Value));
        map[key] = text;
        var model = new GameConfigModel();
        RemoteConfigDefaults.ApplyTo(model, k => map.GetValueOrDefault(k, ""));
        // The snapshot has to be taken before Mend, which changes the model in place.
        var before = JsonSerializer.Serialize(model, GameJson.Default.GameConfigModel);
        var fell = GameConfigCheck.Mend(model, null);
        // Either sign counts as mending, a reported fallback or a changed model, so a silent
        // correction is caught too.
        bool gameMended = fell.Count > 0 || JsonSerializer.Serialize(model, GameJson.Default.GameConfigModel) != before;

        Assert.Equal(gameMended, RemoteValueRules.Problem(key, text) is not null);
    }

    /// <summary>
    /// Three kinds of refusal are told apart. 5.5 fails as unparsable because the count is a whole
    /// number, the misspelt key is unknown, and 1000 parses but is out of range.
    /// </summary>
    [Theory]
    [InlineData("ratioToPass", "ninety", "does not parse")]
    [InlineData("level_order", "[1,", "does not parse")]
    [InlineData("NumberOfLevelsInCity", "5.5", "does not parse")]
    [InlineData("ratioToPas", "99.5", "is not one of the game's remote keys")]
    [InlineData("ratioToPass", "1000", "is outside its range (99 to 100 percent")]
    public void EachRefusalSaysWhy(string key, string text, string said) =>
        Assert.StartsWith(said, RemoteValueRules.Problem(key, text));

    [Fact]
    public void EveryKeyTheGameReadsIsKnownAndEveryDefaultIsGood()
    {
        // One key is known to the rules without having an entry among the defaults, so it is added
        // by hand. Both sides are sorted, so only the set of keys matters; a key added to the
        // defaults must be added to the rules as well.
        Assert.Equal(RemoteConfigDefaults.Values.Select(kv => kv.Key).Append("stencilsOnSingleRow").Order(), RemoteValueRules.Keys.Order());
        Assert.All(RemoteConfigDefaults.Values, kv => Assert.Null(RemoteValueRules.Problem(kv.Key, RemoteConfigDefaults.AsText(kv.Value))));
    }

    /// <summary>
    /// Swaps the plain number after the named field. The pattern does not match a field that holds
    /// an object, so the x and y pairs are edited with Replace instead.
    /// </summary>
    private static string EconomyWith(string field, string value) =>
        System.Text.RegularExpressions.Regex.Replace(Economy, "\"" + field + "\":[-0-9.]+", "\"" + field + "\":" + value);

    /// <summary>
    /// Repeats one valid city, so only the length of the list can cause a refusal: 500 pass and 501
    /// do not.
    /// </summary>
    private static string Cities(int count) => "[" + string.Join(",", Enumerable.Repeat("{\"cityNo\":0,\"cityType\":\"a\"}", count)) + "]";

    /// <summary>
    /// Repeats one level number. The same number may occur many times, since a list of 1000 zeros
    /// is accepted; with a count of 1 the number itself is tested, as in [999] and [-1].
    /// </summary>
    private static string Levels(int count, int number = 0) => "[" + string.Join(",", Enumerable.Repeat(number, count)) + "]";

    // Each range takes both of its ends and refuses the first value past either.
    public static TheoryData<string, string, bool> Edges => new()
    {
        { "ratioToPass", "99", true },
        { "ratioToPass", "100", true },
        { "ratioToPass", "100.01", false },
        { "DipAnimationMoveTime", "0.01", true },
        { "DipAnimationMoveTime", "0.0099", false },
        { "DipAnimationMoveTime", "3", true },
        { "DipAnimationMoveTime", "3.01", false },
        { "NumberOfLevelsInCity", "1", true },
        { "NumberOfLevelsInCity", "6", false },
        { "inter_show_seconds", "0", true },
        { "inter_show_seconds", "3601", false },
        { "level_order", Levels(1000), true },
        { "level_order", Levels(1001), false },
        { "level_order", Levels(1, 999), true },
        { "level_order", Levels(1, -1), false },
        { "new_city_order", Cities(1), true },
        { "new_city_order", Cities(500), true },
        { "new_city_order", Cities(501), false },
        { "economy_model", EconomyWith("StartingPrice", "1"), true },
        { "economy_model", EconomyWith("StartingPrice", "1000000"), true },
        { "economy_model", EconomyWith("StartingPrice", "1000001"), false },
        { "economy_model", EconomyWith("PagePriceMultiplier", "10"), true },
        { "economy_model", EconomyWith("PagePriceMultiplier", "10.01"), false },
        { "economy_model", EconomyWith("BestOfferChance", "0"), true },
        { "economy_model", EconomyWith("BestOfferChance", "100"), true },
        { "economy_model", EconomyWith("BestOfferChance", "101"), false },
        { "economy_model", EconomyWith("BestOfferChance", "-1"), false },
        { "economy_model", EconomyWith("AverageOfferChance", "0"), true },
        { "economy_model", EconomyWith("AverageOfferChance", "-1"), false },
        { "economy_model", EconomyWith("AverageOfferChance", "45"), true },
        { "economy_model", EconomyWith("GoodOfferChance", "100"), true },
        { "economy_model", EconomyWith("GoodOfferChance", "101"), false },
        { "economy_model", Economy.Replace("\"BadOfferPrice\":{\"x\":0.7,\"y\":0.9}", "\"BadOfferPrice\":{\"x\":0.7,\"y\":0.7}", StringComparison.Ordinal), true },
        { "economy_model", Economy.Replace("\"BadOfferPrice\":{\"x\":0.7,\"y\":0.9}", "\"BadOfferPrice\":{\"x\":0.7,\"y\":10}", StringComparison.Ordinal), true },
        { "economy_model", Economy.Replace("\"BadOfferPrice\":{\"x\":0.7,\"y\":0.9}", "\"BadOfferPrice\":{\"x\":0.7,\"y\":10.5}", StringComparison.Ordinal), false },
    };

    /// <summary>
    /// The flag says whether the text is accepted, which means that Problem returns null. For
    /// example a PagePriceMultiplier of 10 passes and 10.01 is refused. For BadOfferPrice equal
    /// ends of 0.7 pass, so the range may be a single point.
    /// </summary>
    [Theory]
    [MemberData(nameof(Edges))]
    public void EachRangeTakesBothEndsAndRefusesTheFirstValuePastEither(string key, string text, bool taken)
    {
        Assert.Equal(taken, RemoteValueRules.Problem(key, text) is null);
    }
}
