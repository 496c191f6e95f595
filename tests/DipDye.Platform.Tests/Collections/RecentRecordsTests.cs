namespace DipDye.Platform.Tests.Collections;

public sealed class RecentRecordsTests
{
    [Theory]
    [InlineData(3, 2)]
    [InlineData(3, 3)]
    [InlineData(3, 7)]
    [InlineData(1, 5)]
    public void RecentItemsKeepTheLastOnesInTheOrderTheyCame(int capacity, int added)
    {
        var recent = new RecentItems<int>(capacity);
        for (int i = 0; i < added; i++)
        {
            recent.Add(i);
        }

        var expected = Enumerable.Range(0, added).TakeLast(capacity).ToArray();
        Assert.Equal(expected, recent);
        Assert.Equal(expected, Enumerable.Range(0, recent.Count).Select(i => recent[i]));
        Assert.Equal(added, recent.Added);
    }

    [Theory]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, true)]
    [InlineData(3, 4, false)]
    public void ARecentSetForgetsTheOldestPastItsCapacity(int capacity, int added, bool firstStillKnown)
    {
        var seen = new RecentSet<string>(capacity, StringComparer.Ordinal);
        for (int i = 0; i < added; i++)
        {
            Assert.True(seen.Add("id" + i));
        }

        Assert.False(seen.Add("id" + (added - 1)));
        Assert.Equal(firstStillKnown, seen.Contains("id0"));
        Assert.Equal(Math.Min(capacity, added), seen.Count);
    }
}
