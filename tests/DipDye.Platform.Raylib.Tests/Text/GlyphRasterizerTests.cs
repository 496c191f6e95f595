/*
 * Checks that the rasterizer turns closed outlines into alpha by the area covered. Shapes are
 * built as lists of edges, and the result is compared both as a whole, by summed coverage, and at
 * single pixels.
 */
using System.Numerics;
using DipDye.Platform.Raylib;

namespace DipDye.Platform.Raylib.Tests.Text;

public class GlyphRasterizerTests
{
    /// <summary>
    /// Joins each point to the next; the modulo closes the outline from the last back to the first.
    /// </summary>
    private static List<(Vector2, Vector2)> Polygon(params Vector2[] p) =>
        [.. p.Select((a, i) => (a, p[(i + 1) % p.Length]))];

    private static float Coverage(GlyphBitmap b) => b.alpha.Sum(a => a / 255f);

    /// <summary>
    /// Rows run downwards from top while y runs upwards: with top at 3, y = 2.5 falls in row 0.
    /// </summary>
    private static byte At(GlyphBitmap b, float x, float y) =>
        b.alpha[(b.top - (int)MathF.Ceiling(y)) * b.width + ((int)MathF.Floor(x) - b.left)];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARectangleCoversItsAreaWithHalfCoveredEdgesEitherWayRound(bool clockwise)
    {
        Vector2[] square = [new(1, 1), new(4.5f, 1), new(4.5f, 3), new(1, 3)];
        if (clockwise)
        {
            Array.Reverse(square);
        }
        var b = GlyphRasterizer.Rasterize(Polygon(square));
        Assert.Equal(3.5f * 2f, Coverage(b), 1);
        Assert.Equal(255, At(b, 2.5f, 2.5f));
        // The right edge at 4.5 covers half of pixel column 4, so about 128 of 255.
        Assert.InRange(At(b, 4.2f, 2.5f), 120, 136);
        Assert.Equal(0, At(b, 5.5f, 2.5f));
    }

    [Fact]
    public void ASlantedEdgeCutsItsPixelsByArea()
    {
        // Right triangle with legs of 4: 8 square pixels, the diagonal halves the pixels it crosses.
        var b = GlyphRasterizer.Rasterize(Polygon(new(0, 0), new(4, 0), new(0, 4)));
        Assert.Equal(8f, Coverage(b), 1);
        // The diagonal crosses this pixel from corner to corner.
        Assert.InRange(At(b, 1.5f, 2.5f), 120, 136);
    }

    [Fact]
    public void OverlappingContoursOfOneDirectionFillOnceAndAHoleStaysEmpty()
    {
        var both = Polygon(new(0, 0), new(4, 0), new(4, 4), new(0, 4));
        both.AddRange(Polygon(new(2, 0), new(6, 0), new(6, 4), new(2, 4)));
        var union = GlyphRasterizer.Rasterize(both);
        // Two squares of 16 share 8, so the union is 24; counting the overlap twice would give 32.
        Assert.Equal(24f, Coverage(union), 1);
        Assert.Equal(255, At(union, 3f, 2f));

        var ring = Polygon(new(0, 0), new(6, 0), new(6, 6), new(0, 6));
        // Wound against the outer square, which makes it a hole: 36 less 4 leaves 32.
        ring.AddRange(Polygon(new(2, 2), new(2, 4), new(4, 4), new(4, 2)));
        var hole = GlyphRasterizer.Rasterize(ring);
        Assert.Equal(32f, Coverage(hole), 1);
        Assert.Equal(0, At(hole, 3f, 3f));
    }
}
