/*
 * Pins the edge cases of the shared helpers: random picks, reordering, grid snapping, projection
 * onto a line and brightening a colour. Each test calls a helper with small inputs whose results
 * can be worked out by hand. The random tests also create a game world first.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game.Tests;

public class HelpersTests
{
    [Fact]
    public void GetRandomOfEmptyIsNoneAndOfOneIsThatElement()
    {
        using var world = new GameTestWorld();
        Assert.Null(Helpers.GetRandom(Array.Empty<string>()));
        // An empty list gives the default of its element type: null for strings, 0 for integers.
        Assert.Equal(0, Helpers.GetRandom(new List<int>()));
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal("only", Helpers.GetRandom(new[] { "only" }));
        }
    }

    [Fact]
    public void GetRandomReachesEveryIndexAndNeverTheCount()
    {
        using var world = new GameTestWorld();
        var seen = new HashSet<int>();
        // With four elements, the chance that 500 fair draws miss one of them is negligible.
        for (int i = 0; i < 500; i++)
        {
            seen.Add(Helpers.GetRandom(new[] { 0, 1, 2, 3 }));
        }
        Assert.Equal([0, 1, 2, 3], seen.Order());
    }

    [Fact]
    public void ReorderByMayBeShorterThanTheSource()
    {
        Assert.Equal(["c", "a"], Helpers.ReorderBy(["a", "b", "c"], [2, 0]));
        // City numbers act as zero-based indices, so cityNo 1 picks "b", and a repeated number
        // repeats the element.
        var order = new[] { new CityOrderModel { cityNo = 1 }, new CityOrderModel { cityNo = 1 } };
        Assert.Equal(["b", "b"], Helpers.ReorderBy(["a", "b", "c"], order));
    }

    /// <summary>
    /// Each coordinate is divided by the increment, rounded and scaled back. With 0.5, 0.25 becomes
    /// 0.5 steps and rounds to 0, while 0.75 becomes 1.5 steps and rounds to 2, giving 1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, -0.25f, 0.75f, 0.5f, 0f, 0f, 1f)]
    [InlineData(1.25f, 2.5f, -1.75f, 0.5f, 1f, 2.5f, -2f)]
    [InlineData(0.5f, 1.5f, 2.5f, 1f, 0f, 2f, 2f)]
    public void SnapToGridTakesHalvesToTheEvenNeighbour(float x, float y, float z, float inc, float ex, float ey, float ez) =>
        Assert.Equal(new Vector3(ex, ey, ez), new Vector3(x, y, z).SnapToGrid(inc));

    [Fact]
    public void NearestPointOnLineWithUnnormalisedDirectionScalesByItsSquaredLength()
    {
        var dir = new Vector3(2, 0, 0);
        var p = new Vector3(3, 5, 0);
        // The dot product is 6 and the squared length 4, so the direction is scaled by 1.5 to x =
        // 3. Declaring it normalized skips the division, and 6 times 2 gives 12.
        Assert.Equal(new Vector3(3, 0, 0), dir.NearestPointOnLine(p, Vector3.Zero));
        Assert.Equal(new Vector3(12, 0, 0), dir.NearestPointOnLine(p, Vector3.Zero, isNormalized: true));
        Assert.Equal(new Vector3(0, 7, 0), Vector3.UnitY.NearestPointOnAxis(new Vector3(4, 7, 1)));
    }

    /// <summary>
    /// The largest channel is 0.2 in each row, and there each channel grows fourfold, which keeps
    /// their proportions. Alpha becomes 1 whatever it was.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.1f, 0.05f)]
    [InlineData(0.1f, 0.2f, 0.15f)]
    [InlineData(0.05f, 0.1f, 0.2f)]
    public void MakeBrighterKeepsHueAndLetsChannelsPassOne(float r, float g, float b)
    {
        var c = new Color(r, g, b, 0.3f);
        var bright = c.MakeBrighter();
        Assert.Equal(1f, bright.a);
        Assert.Equal(r * 4, bright.r, 4);
        Assert.Equal(g * 4, bright.g, 4);
        Assert.Equal(b * 4, bright.b, 4);
        // Red goes past 1 here, so the result is not clamped and callers must cope with that.
        Assert.True(new Color(0.5f, 0.3f, 0.2f).MakeBrighter().r > 1f);
    }
}
