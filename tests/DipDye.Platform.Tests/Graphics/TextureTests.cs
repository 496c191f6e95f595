/*
 * Checks texture storage and sampling: the size and contents of mip chains, PNG round trips,
 * read-back from a render target, point and bilinear sampling, and copying. Mip chains are built
 * through MipChain.Build, through Rebuild with a JobRunner and through Texture2D, and are held to
 * hand-worked values or to a plain average computed texel by texel. Random images take a fixed
 * seed, so a failing case repeats with the same data. Where a test indexes a level directly, it
 * relies on rows stored one after another, y * width + x.
 */
namespace DipDye.Platform.Tests.Graphics;

public class TextureTests
{
    [Theory]
    [InlineData(1024, 1024, 11, 1_398_101)]
    [InlineData(1, 1, 1, 1)]
    [InlineData(8, 2, 4, 16 + 4 + 2 + 1)]
    [InlineData(5, 3, 3, 15 + 2 + 1)]
    public void MipChainRunsDownToOneTexel(int width, int height, int levels, int texels)
    {
        // Each level halves both sides, rounding down but stopping at 1, until both are 1. So 5x3
        // goes to 2x1 and then 1x1, which is three levels and 15 + 2 + 1 texels.
        var chain = new MipChain(width, height);

        Assert.Equal(levels, chain.levelCount);
        Assert.Equal(texels, chain.texelCount);
        Assert.Equal(1, chain.Level(levels - 1).Length);
    }

    [Fact]
    public void MipLevelsAreTwoByTwoBoxAverages()
    {
        var texture = new Texture2D(4, 2, mipChain: true);
        // Left 2x2 block: 0, 10, 20, 31 -> 15.25 rounds to 15; right block all 255.
        texture.SetPixel(0, 0, new Color32(0, 0, 0, 0));
        texture.SetPixel(1, 0, new Color32(10, 10, 10, 10));
        texture.SetPixel(0, 1, new Color32(20, 20, 20, 20));
        texture.SetPixel(1, 1, new Color32(31, 31, 31, 31));
        for (int x = 2; x < 4; x++)
        {
            texture.SetPixel(x, 0, new Color32(255, 255, 255, 255));
            texture.SetPixel(x, 1, new Color32(255, 255, 255, 255));
        }
        texture.Apply();

        var chain = texture.GetMipChain();

        Assert.Equal([new Color32(15, 15, 15, 15), new Color32(255, 255, 255, 255)], chain.Level(1).ToArray());
        // Level 1 is 2x1, so its single row is used twice: (15 + 255 + 15 + 255 + 2) / 4 gives 135
        // in whole numbers.
        Assert.Equal(new Color32(135, 135, 135, 135), chain.Level(2)[0]);
        // The raw data holds the levels back to back: 4x2, 2x1 and 1x1.
        Assert.Equal(8 + 2 + 1, texture.GetRawTextureData().Length);
        Assert.Equal(3, texture.mipmapCount);
    }

    [Theory]
    [InlineData(64, 64, false)]
    [InlineData(32, 8, false)]
    [InlineData(12, 6, false)]
    [InlineData(7, 5, false)]
    [InlineData(1, 16, false)]
    [InlineData(64, 64, true)]
    [InlineData(1024, 128, true)]
    [InlineData(96, 40, true)]
    [InlineData(7, 5, true)]
    public void EveryMipLevelIsTheRoundedAverageOfItsSourceBlock(int width, int height, bool onTheWorkers)
    {
        var random = new Random(width * 100 + height);
        var image = new Color32[width * height];
        for (int i = 0; i < image.Length; i++)
        {
            image[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
        }

        var chain = MipChain.Build(image, width, height);
        // The chain from Build is replaced here, so each case checks one of the two ways of
        // building against the same reference.
        if (onTheWorkers)
        {
            chain = new MipChain(width, height);
            chain.Rebuild(image, new JobRunner());
        }
        Assert.Equal(image, chain.Level(0).ToArray());

        for (int level = 1; level < chain.levelCount; level++)
        {
            // Each level is compared with the stored level above it, not with the full image,
            // because rounding at every step would make the two averages drift apart.
            var src = chain.Level(level - 1).ToArray();
            int sw = chain.LevelWidth(level - 1), sh = chain.LevelHeight(level - 1);
            var dst = chain.Level(level);
            for (int y = 0; y < chain.LevelHeight(level); y++)
            {
                for (int x = 0; x < chain.LevelWidth(level); x++)
                {
                    // Clamping to the last column and row lets a side of 1 supply the same texel
                    // twice. With an odd side the last column is not read: 7 wide gives 3 texels,
                    // which cover columns 0 to 5.
                    Color32 At(int dx, int dy) => src[Math.Min(2 * y + dy, sh - 1) * sw + Math.Min(2 * x + dx, sw - 1)];
                    Color32 a = At(0, 0), b = At(1, 0), c = At(0, 1), d = At(1, 1);
                    // Adding 2 before dividing by 4 rounds to nearest with halves going up: a sum
                    // of 61 gives 15, and 62 gives 16.
                    var expected = new Color32(
                        (byte)((a.r + b.r + c.r + d.r + 2) / 4), (byte)((a.g + b.g + c.g + d.g + 2) / 4),
                        (byte)((a.b + b.b + c.b + d.b + 2) / 4), (byte)((a.a + b.a + c.a + d.a + 2) / 4));
                    Assert.Equal(expected, dst[y * chain.LevelWidth(level) + x]);
                }
            }
        }
    }

    // The read-back counts the bands it writes; the total must cover every level's texels exactly once.
    [Theory]
    [InlineData(1024, 1024)]
    [InlineData(1024, 128)]
    [InlineData(96, 40)]
    [InlineData(7, 5)]
    public void CountingWhileBuildingCountsEveryTexelOfTheChainOnce(int width, int height)
    {
        var random = new Random(width * 7 + height);
        var image = new Color32[width * height];
        for (int i = 0; i < image.Length; i++)
        {
            // A bright quarter keeps every smaller level partly bright; the rest is noise.
            bool bright = (i % width < width / 2 && i / width < height / 2) || random.Next(3) == 0;
            image[i] = bright ? new Color32(255, 0, 0, 255) : new Color32(0, 0, (byte)random.Next(256), 255);
        }
        // Built without a counter, this chain is the reference that shows counting leaves the
        // texels unchanged.
        var plain = new MipChain(width, height);
        plain.Rebuild(image, new JobRunner());

        var chain = new MipChain(width, height);
        int counted = chain.Rebuild(image, new JobRunner(), new BrightTexels());

        Assert.Equal(plain.texels.ToArray(), chain.texels.ToArray());
        // The expected figure comes from one pass over the finished chain, so a bright band that
        // was skipped or counted twice makes the totals differ.
        Assert.Equal(PaintComparison.CountBright(chain.texels), counted);
    }

    /// <summary>
    /// Uses the same brightness rule as the expected total, so the test turns on which texels get
    /// counted and not on what is bright. It keeps no state, so counts of separate bands cannot
    /// disturb each other.
    /// </summary>
    private sealed class BrightTexels : ITexelCount
    {
        public int Count(ReadOnlySpan<Color32> texels) => PaintComparison.CountBright(texels);
    }

    [Fact]
    public void MipChainFollowsLaterChanges()
    {
        var texture = new Texture2D(2, 2, mipChain: true);
        // Asking for the chain before the change matters: the later read must not return levels
        // left over from this one.
        Assert.Equal(new Color32(0, 0, 0, 0), texture.GetMipChain().Level(1)[0]);

        texture.Fill(new Color32(8, 8, 8, 8));

        // The last raw texel is the 1x1 level, so it shows the new colour only if the chain was
        // brought up to date after Fill, with no Apply in between.
        Assert.Equal(new Color32(8, 8, 8, 8), texture.GetRawTextureData()[^1]);
    }

    [Fact]
    public void PngRoundTripKeepsEveryTexelAndOrientation()
    {
        var random = new Random(3);
        // Unequal odd sides and random texels make a flipped, mirrored or transposed image show up
        // as a difference.
        var texture = new Texture2D(7, 5);
        foreach (ref var c in texture.pixels)
        {
            c = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
        }

        var back = TextureIO.DecodePng(TextureIO.EncodePng(texture));

        Assert.Equal(texture.GetPixels32(), back.GetPixels32());
    }

    /// <summary>
    /// Four bytes are fewer than the eight of a PNG signature, so there is no image to decode and
    /// the caller must get InvalidDataException.
    /// </summary>
    [Fact]
    public void CorruptPngIsReportedAsInvalidData() =>
        Assert.Throws<InvalidDataException>(() => TextureIO.DecodePng([1, 2, 3, 4]));

    [Fact]
    public void ReadBackCopiesTheTexelsWithTheirMipChain()
    {
        var target = new RenderTexture(4, 4);
        target.Fill(new Color32(200, 0, 0));

        var copy = target.ReadBack();
        // Refilling the target after the read-back shows that the copy has texels of its own.
        target.Fill(new Color32(0, 0, 0));

        Assert.NotSame(target, copy);
        // The copy carries levels of 4x4, 2x2 and 1x1, although the target was created from a size
        // alone.
        Assert.Equal(16 + 4 + 1, copy.GetRawTextureData().Length);
        Assert.All(copy.GetRawTextureData().ToArray(), c => Assert.Equal(new Color32(200, 0, 0), c));
    }

    [Theory]
    [InlineData(0.1f, 0.1f, TextureWrapMode.Clamp, 0)]
    [InlineData(0.9f, 0.1f, TextureWrapMode.Clamp, 100)]
    [InlineData(1.1f, 0.1f, TextureWrapMode.Repeat, 0)]
    [InlineData(-0.1f, 0.1f, TextureWrapMode.Repeat, 100)]
    public void PointSampleHonoursWrapMode(float u, float v, TextureWrapMode wrap, byte red)
    {
        var texture = new Texture2D(2, 2) { wrapMode = wrap };
        // Only the right texel of the bottom row is red, so the red value tells which column was
        // hit. Under Repeat, u = -0.1 wraps to 0.9 and lands on it, while 1.1 wraps to 0.1 and
        // misses.
        texture.SetPixel(1, 0, new Color32(100, 0, 0));
        Assert.Equal(red, texture.SamplePoint(u, v).r);
    }

    [Fact]
    public void BilinearSampleBlendsNeighbours()
    {
        var texture = new Texture2D(2, 1) { wrapMode = TextureWrapMode.Clamp };
        texture.SetPixel(0, 0, new Color32(0, 0, 0, 255));
        texture.SetPixel(1, 0, new Color32(255, 0, 0, 255));

        // Texel centres lie at u = 0.25 and 0.75, so 0.5 blends both equally.
        Assert.Equal(0.5f, texture.SampleBilinear(0.5f, 0.5f).r, 3);
        // Left of the first centre, Clamp repeats the edge texel, giving 0; wrapping round would
        // mix in 0.3 of the red one.
        Assert.Equal(0f, texture.SampleBilinear(0.1f, 0.5f).r, 3);
    }

    [Fact]
    public void CopyToMatchesSizeAndTexels()
    {
        var source = new Texture2D(3, 3);
        source.SetPixel(2, 2, new Color32(9, 9, 9));
        // The destination starts at another size, so CopyTo has to resize it as well as fill it.
        var destination = new Texture2D(1, 1);

        source.CopyTo(destination);

        Assert.Equal((3, 3), (destination.width, destination.height));
        Assert.Equal(source.GetPixels32(), destination.GetPixels32());
    }
}
