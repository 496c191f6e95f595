namespace DipDye.Platform.Tests.Graphics;

// Level changes move the pool on for everyone: the resource loader's tests make them too.
[Collection(TexelPoolTests.LevelChanges)]
public sealed class TexelPoolTests
{
    public const string LevelChanges = "texel pool level changes";

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void AnArrayNoPictureTookThroughAWholeLevelIsLetGoAtTheNextLevelChange(int levelChanges, bool stillKept)
    {
        int length = 5003 + levelChanges;
        var released = TexelPool.Rent(length);
        TexelPool.Return(released);

        for (int i = 0; i < levelChanges; i++)
        {
            TexelPool.NextLevel();
        }

        Assert.Equal(stillKept, ReferenceEquals(released, TexelPool.Rent(length)));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(12)]
    public void EveryPictureALevelLetsGoOfIsDecodedIntoByTheNextLevelsPicturesOfTheSameSize(int pictures)
    {
        // A length no other test's pictures have, so nothing else takes these arrays meanwhile.
        int length = 4099 + pictures;
        var released = Enumerable.Range(0, pictures).Select(_ => TexelPool.Rent(length)).ToList();
        foreach (var array in released)
        {
            TexelPool.Return(array);
        }

        var next = Enumerable.Range(0, pictures).Select(_ => TexelPool.Rent(length)).ToList();

        Assert.All(next, array => Assert.Contains(released, r => ReferenceEquals(r, array)));
        Assert.Equal(pictures, next.Distinct().Count());
    }
}
