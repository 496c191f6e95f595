/*
 * Checks how the game configuration is built from text values, repaired on load, printed and
 * stored as JSON. Read turns the defaults into text, lays a test's overrides over them and applies
 * the result to a new model, so a test names just the keys it cares about. Unparsable text throws,
 * while a readable value outside its range is replaced by its default when GameConfig loads. The
 * printed form and the JSON names are pinned as exact text, so renaming a field can fail these
 * tests.
 */
using System.Text.Json;

namespace DipDye.Game.Tests;

public class ConfigurationTests
{
    /// <summary>
    /// A later override of the same key wins, and a key missing from the map is read as empty text.
    /// </summary>
    private static GameConfigModel Read(params (string Key, string Value)[] overrides)
    {
        var map = RemoteConfigDefaults.Values.ToDictionary(kv => kv.Key, kv => RemoteConfigDefaults.AsText(kv.Value));
        foreach (var (k, v) in overrides)
        {
            map[k] = v;
        }
        var m = new GameConfigModel();
        RemoteConfigDefaults.ApplyTo(m, key => map.GetValueOrDefault(key, ""));
        return m;
    }

    [Fact]
    public void DefaultsGiveTheShippedConfiguration()
    {
        var m = GameConfigModel.CreateDefault();
        // The default order is the 42 levels 0 to 41 in sequence.
        Assert.Equal(Enumerable.Range(0, 42), m.levelOrder!);
        Assert.Equal(5, m.NumberOfLevelsInCity);
        Assert.False(m.stencilsOnSingleRow);
        Assert.True(m.levelEndUiPop);
        Assert.Equal(99.99f, m.ratioToPass);
        Assert.Equal(99.9998f, m.ratioToPassPerfect);
        Assert.Equal(30, m.inter_show_seconds);
        Assert.True(m.ShowCitiesTwice);
        Assert.Equal(12, m.newCityOrder!.Length);
        Assert.Equal("1-a", m.newCityOrder[0].ToString());
        var e = m.EconomyModel!;
        Assert.Equal(100, e.StartingPrice);
        Assert.Equal(1.5f, e.CityPriceMultiplier);
        Assert.Equal(new System.Numerics.Vector2(2f, 2.4f), e.RewardedOfferPrice);
    }

    /// <summary>
    /// Letter case is ignored, but other usual spellings such as 1 or yes give false without an
    /// error.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("True", true)]
    [InlineData("1", false)]
    [InlineData("", false)]
    [InlineData("yes", false)]
    public void BooleansAreTrueOnlyForTheWordTrue(string text, bool expected) =>
        Assert.Equal(expected, Read(("moveStencil", text)).moveStencil);

    [Fact]
    public void EveryFieldFollowsItsOwnKey()
    {
        // The two move times get different values and the dip time is left alone, so a field
        // reading its neighbour's key would show up.
        var m = Read(("DipAnimationMoveTime", "0.7"), ("DipAnimationMoveBackTime", "0.3"), ("stencilsOnSingleRow", "true"));
        Assert.Equal(0.7f, m.DipAnimationMoveTime);
        Assert.Equal(0.3f, m.DipAnimationMoveBackTime);
        Assert.Equal(0.2f, m.DipAnimationDipTime);
        Assert.True(m.stencilsOnSingleRow);
    }

    /// <summary>
    /// The cases cover a word for a float, a fraction for an integer, a cut-off array and broken
    /// JSON.
    /// </summary>
    [Theory]
    [InlineData("ratioToPass", "ninety")]
    [InlineData("NumberOfLevelsInCity", "5.5")]
    [InlineData("level_order", "[1,2,")]
    [InlineData("economy_model", "{not json}")]
    public void CorruptValuesThrowSoTheCallerCanReportThem(string key, string value) =>
        Assert.ThrowsAny<Exception>(() => Read((key, value)));

    [Fact]
    public void AConfigurationStoredWithOutOfRangeValuesIsMendedWhenTheGameLoadsIt()
    {
        using var world = new GameTestWorld();
        var stored = GameConfigModel.CreateDefault();
        (stored.NumberOfLevelsInCity, stored.ratioToPass, stored.DipAnimationMoveTime) = (1_000_000, 1000f, 0.5f);
        // Written straight to the preferences, so the bad values reach LoadData without passing
        // through the remote value checks.
        world.Engine.ObscuredPrefs.SetString("GameConfig", JsonSerializer.Serialize(stored, GameJson.Default.GameConfigModel));

        var config = new GameConfig();
        config.LoadData();

        // Two of the three changed values go back to 5 and 99.99. The move time of 0.5 is within
        // range, so it is kept and adds no error line.
        Assert.Equal((5, 99.99f, 0.5f), (config.Model.NumberOfLevelsInCity, config.Model.ratioToPass, config.Model.DipAnimationMoveTime));
        Assert.Equal(2, world.Lines.Count(l => l.Type == DipDye.Platform.LogType.Error && l.Message.StartsWith("Remote value", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The printed form is matched to the character, including the comma after the last element and
    /// the missing separator after alwaysGreyBg. Fields left unset print as empty, False or 0.
    /// </summary>
    [Fact]
    public void ToStringPrintsArraysWithTrailingCommasAndEmptyForMissing()
    {
        var m = new GameConfigModel { levelOrder = [0, 1], ShowCitiesTwice = true };
        var text = m.ToString();
        Assert.StartsWith("ConfigToString()=\nlevelOrder [0,1,]\nnewLevelOrder empty\nstencilsOnSingleRow False\n", text);
        Assert.Contains("\nShowCitiesTwice: True\ninter_show_seconds: 0\n", text);
        Assert.Contains("\nalwaysGreyBgFalse\n", text);
    }

    [Fact]
    public void StoredModelRoundTripsFieldByFieldWithVectorsAsXY()
    {
        var m = GameConfigModel.CreateDefault();
        var json = JsonSerializer.Serialize(m, GameJson.Default.GameConfigModel);
        Assert.Contains("\"levelOrder\":[0,1,", json);
        // Vectors are stored as an object with x and y, and a whole number is written without
        // decimals.
        Assert.Contains("\"BestOfferPrice\":{\"x\":1.5,\"y\":2}", json);
        Assert.Contains("\"inter_show_seconds\":30", json);
        var back = JsonSerializer.Deserialize(json, GameJson.Default.GameConfigModel)!;
        // The models are compared through their printed text, so a field that ToString leaves out
        // would not be noticed here.
        Assert.Equal(m.ToString(), back.ToString());
        Assert.Equal(m.EconomyModel!.ToString(), back.EconomyModel!.ToString());
    }
}
