/*
 * Checks that EggPainter.Fill colours a texture except where a CoverageMask covers it, and that
 * masks are built from pictures as expected. Masks come either straight from a bool array or from
 * a picture's alpha, which is stretched over the top or bottom half of the egg texture. Row 0 is
 * the bottom row, so the top half is the upper range of y. PaintSurface is used once to run the
 * mask and fill steps together.
 */
namespace DipDye.Platform.Tests.Painting;

public class EggPainterTests
{
    private static readonly Color32 Base = new(10, 20, 30);
    private static readonly Color32 Paint = new(200, 0, 100);

    /// <summary>
    /// The colour is black throughout, since these tests vary nothing but alpha.
    /// </summary>
    private static Texture2D Picture(int width, int height, Func<int, int, byte> alpha)
    {
        var t = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                t.SetPixel(x, y, new Color32(0, 0, 0, alpha(x, y)));
            }
        }
        return t;
    }

    [Theory]
    [InlineData(1, 64, 64)]
    [InlineData(2, 61, 37)]
    [InlineData(3, 128, 128)]
    public void PaintNeverTouchesCoveredTexelsAndPaintsAllOthers(int seed, int width, int height)
    {
        var random = new Random(seed);
        var masks = new CoverageMask[5];
        for (int m = 0; m < masks.Length; m++)
        {
            // Blobs over random rows plus scattered texels, so runs of every kind meet the vector width.
            var covered = new bool[width * height];
            int y0 = random.Next(height), y1 = random.Next(y0, height);
            for (int i = 0; i < covered.Length; i++)
            {
                int y = i / width;
                // Inside the band about three texels in four are covered, elsewhere about one in
                // fifty, which gives both long and broken runs.
                covered[i] = (y >= y0 && y <= y1 && random.Next(4) != 0) || random.Next(50) == 0;
            }
            masks[m] = CoverageMask.FromCovered(covered, width, height);
        }
        var texture = new Texture2D(width, height);
        var before = new Color32[width * height];
        for (int i = 0; i < before.Length; i++)
        {
            before[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
        }
        texture.SetPixels32(before);
        // Read after SetPixels32, so a later difference is due to Fill alone.
        int version = texture.version;

        EggPainter.Fill(texture, Paint, masks);

        for (int i = 0; i < before.Length; i++)
        {
            // One mask is enough to protect a texel. A covered one must keep its random alpha as
            // well as its colour.
            bool covered = masks.Any(m => m.IsCovered(i % width, i / width));
            Assert.Equal(covered ? before[i] : Paint, texture.pixels[i]);
        }
        Assert.NotEqual(version, texture.version);
    }

    /// <summary>
    /// Width 1 is a row shorter than a vector, and 33 leaves one texel over after groups of 2, 4,
    /// 8, 16 or 32.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(33)]
    [InlineData(1000)]
    public void FillWithoutStencilsPaintsEveryTexel(int width)
    {
        var texture = new Texture2D(width, 3);
        texture.Fill(Base);
        EggPainter.Fill(texture, Paint, []);
        Assert.All(texture.GetPixels32(), c => Assert.Equal(Paint, c));
    }

    [Theory]
    [InlineData(127, false)]
    [InlineData(128, true)]
    [InlineData(0, false)]
    [InlineData(255, true)]
    public void CoverageStartsAtHalfAlpha(byte alpha, bool covered)
    {
        var mask = CoverageMask.FromPicture(Picture(4, 4, (_, _) => alpha), EggHalf.Top, 8, 8);
        // The top half of an 8-row mask is rows 4 to 7, so row 6 lies within the picture's half.
        Assert.Equal(covered, mask.IsCovered(3, 6));
    }

    [Theory]
    [InlineData(EggHalf.Top)]
    [InlineData(EggHalf.Bottom)]
    public void PictureCoversOnlyItsOwnHalf(EggHalf half)
    {
        var surface = new PaintSurface(16);
        surface.Fill(Base);
        var mask = surface.MaskOf(Picture(8, 8, (_, _) => 255), half);

        surface.Fill(Paint, [mask]);

        for (int y = 0; y < 16; y++)
        {
            bool inTop = y >= 8;
            // The covered half keeps Base. For Bottom both comparisons turn round, so the same
            // line serves the two cases.
            var expected = inTop == (half == EggHalf.Top) ? Base : Paint;
            Assert.Equal(expected, surface.texture.GetPixel(5, y));
        }
    }

    [Fact]
    public void PictureRowsMapOntoTheHalfNearestTexel()
    {
        // A picture whose lower half is opaque covers v' < 0.5: rows 8..11 of a 16-row top half.
        var mask = CoverageMask.FromPicture(Picture(2, 4, (_, y) => y < 2 ? (byte)255 : (byte)0), EggHalf.Top, 4, 16);
        var coveredRows = Enumerable.Range(0, 16).Where(y => mask.IsCovered(0, y)).ToArray();
        // Four picture rows spread over eight mask rows, two each, so the opaque rows 0 and 1 land
        // on 8 to 11.
        Assert.Equal([8, 9, 10, 11], coveredRows);

        var columns = CoverageMask.FromPicture(Picture(2, 1, (x, _) => x == 1 ? (byte)255 : (byte)0), EggHalf.Bottom, 8, 2);
        // Two picture columns over eight give four each, so column 1 covers 4 to 7. Row 0 is the
        // whole bottom half of a 2-row mask.
        Assert.Equal([4, 5, 6, 7], Enumerable.Range(0, 8).Where(x => columns.IsCovered(x, 0)).ToArray());
    }

    [Fact]
    public void MaskOfDifferentSizeIsRefused()
    {
        var texture = new Texture2D(8, 8);
        // Sixteen flags are right for a 4x4 mask, so building it succeeds and the exception has to
        // come from Fill.
        var mask = CoverageMask.FromCovered(new bool[16], 4, 4);
        Assert.Throws<ArgumentException>(() => EggPainter.Fill(texture, Paint, [mask]));
    }
}
