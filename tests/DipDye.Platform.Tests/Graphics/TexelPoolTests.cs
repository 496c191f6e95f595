namespace DipDye.Platform.Tests.Graphics;

public sealed class TexelPoolTests
{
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
