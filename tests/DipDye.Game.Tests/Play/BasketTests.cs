/*
 * Checks the basket that shows a city's finished eggs: which are visible at the start, how the
 * places are laid out, and which egg pops when a level is passed. Init takes the progress at the
 * start, and SetEggTexture later reads LevelsPassed, so tests raise that number between the two
 * calls. The last test covers bucket materials, which must match the paint colours and differ from
 * each other.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game.Tests.Play;

public class BasketTests
{
    /// <summary>
    /// Builds the places in index order, each holding an egg and a renderer holder. That order
    /// decides which egg an index means, and the starting position (i, 1, 2) shows which
    /// coordinates a layout changes.
    /// </summary>
    private static EggBasketController Basket(PlayWorld w, int places)
    {
        var go = w.Engine.Create("Basket");
        var basket = go.AddComponent<EggBasketController>();
        for (int i = 0; i < places; i++)
        {
            var place = w.Engine.Create("Place" + i, go.transform);
            place.transform.localPosition = new Vector3(i, 1, 2);
            w.Engine.Create("Egg", place.transform).AddComponent<EggInBasket>();
            w.Engine.Create("Egg Renderer Holder", place.transform);
            basket.placeholders.Add(place.transform);
        }
        basket.StarObject = w.Engine.Create("Star", go.transform);
        return basket;
    }

    /// <summary>
    /// The number of eggs shown is the progress modulo the levels per city: 13 with 5 per city
    /// gives 3, and 6 with 3 gives none because a new city has just begun.
    /// </summary>
    [Theory]
    [InlineData(7, 3, new[] { 0 })]
    [InlineData(6, 3, new int[0])]
    [InlineData(8, 3, new[] { 0, 1 })]
    [InlineData(13, 5, new[] { 0, 1, 2 })]
    public void AtStartTheBasketShowsTheCitysFinishedEggs(int progress, int perCity, int[] shown)
    {
        using var w = new PlayWorld();
        w.Config.NumberOfLevelsInCity = perCity;
        var basket = Basket(w, 5);
        basket.Init(progress);
        Assert.Equal(shown, basket.eggs.Select((e, i) => (e, i)).Where(x => x.e.gameObject.activeSelf).Select(x => x.i));
        Assert.False(basket.StarObject!.activeSelf);
        if (shown.Length > 0)
        {
            // The first egg shows the city's first level: 13 - 3 = 10 in the last row.
            Assert.Contains("asked level" + (progress - shown.Length), w.Messages);
        }
    }

    [Fact]
    public void ThreeLevelsPerCityUseTheLargerLayout()
    {
        using var w = new PlayWorld();
        w.Config.NumberOfLevelsInCity = 3;
        var basket = Basket(w, 3);
        basket.Init(0);
        Assert.Equal(new Vector3(0, 5.111f, 0.48f), basket.placeholders[0].localPosition);
        // Place 2 is only raised and keeps its depth of 2, whereas place 0 also moves in depth.
        Assert.Equal(new Vector3(2, 5.111f, 2), basket.placeholders[2].localPosition);
        Assert.Equal(new Vector3(1.2f), basket.placeholders[1].localScale);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void LevelsPerCityBelowOneFallBackToTheDefault(int configured)
    {
        using var w = new PlayWorld();
        w.Config.NumberOfLevelsInCity = configured;
        var basket = Basket(w, 5);
        basket.Init(7);
        w.Igniter.playerData.Model.LevelsPassed = 8;
        basket.SetEggTexture();

        Assert.Contains(w.World.Lines, l => l.Type == LogType.Error && l.Message.StartsWith("NumberOfLevelsInCity is " + configured));
        // With five levels per city, the eighth passed level belongs at (8 - 1) % 5 = 2. Three per
        // city would have given place 1.
        Assert.True(basket.eggs[2].gameObject.activeSelf);
    }

    [Fact]
    public void TheThirdEggOfAThreeLevelCityPopsAtPlaceTwo()
    {
        using var w = new PlayWorld();
        w.Config.NumberOfLevelsInCity = 3;
        var basket = Basket(w, 3);
        basket.Init(2);
        // Three passed levels finish the city, and 3 % 3 would point at place 0. The egg just
        // earned is at (3 - 1) % 3 = 2.
        w.Igniter.playerData.Model.LevelsPassed = 3;
        var rest = basket.eggs[2].transform.localScale;
        basket.SetEggTexture();
        w.Frames(7);
        Assert.True(basket.eggs[2].transform.localScale.X > rest.X * 1.2f);
        w.Frames(30);
        // The pop must end exactly at the rest scale, or repeated pops would slowly change the
        // egg's size.
        Assert.Equal(rest, basket.eggs[2].transform.localScale);
        Assert.Contains("asked level2", w.Messages);
    }

    [Fact]
    public void UnknownColourGivesBlueAfterTheLine()
    {
        using var w = new PlayWorld();
        var mats = MaterialUtility.instance!;
        Assert.Same(mats.BlueMaterial, mats.GetBucketMat((BucketColor)42));
        Assert.Contains("THIS SHOULD NOT HAPPEN", w.Messages);
        var colours = Enum.GetValues<BucketColor>().Select(c => (Color32)mats.GetBucketMat(c).color).ToArray();
        Assert.Equal(colours.Length, colours.Distinct().Count());
        Assert.All(Enum.GetValues<BucketColor>(), c => Assert.Equal(PaintColors.Of(c), (Color32)mats.GetBucketMat(c).color));
    }
}
