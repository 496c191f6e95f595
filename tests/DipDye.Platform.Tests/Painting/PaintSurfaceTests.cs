namespace DipDye.Platform.Tests.Painting;

public class PaintSurfaceTests
{
    private static Texture2D Picture(int width, int height, Func<int, int, bool> covered)
    {
        var picture = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                picture.SetPixel(x, y, covered(x, y) ? new Color32(0, 0, 0, 255) : new Color32(0, 0, 0, 0));
            }
        }
        picture.Apply();
        return picture;
    }

    [Fact]
    public void ASurfaceHandedBackComesOutBlankWithMasksOfTheNextPictures()
    {
        const int size = 64;
        var first = PaintSurface.Rent(size);
        first.Fill(new Color32(200, 10, 10, 255));
        var left = Picture(size, size / 2, (x, _) => x < size / 2);
        var leftMask = first.MaskOf(left, EggHalf.Bottom);
        first.Recycle();

        var next = PaintSurface.Rent(size);
        Assert.All(next.texture.pixels.ToArray(), t => Assert.Equal(default, t));
        var right = Picture(size, size / 2, (x, _) => x >= size / 2);
        var mask = next.MaskOf(right, EggHalf.Top);
        Assert.True(mask.IsCovered(size - 1, size - 1));
        Assert.False(mask.IsCovered(0, size - 1));
        // The bottom half of a top mask is open even where the memory held the last (bottom) mask.
        Assert.False(mask.IsCovered(0, 0));
        // A mask kept from before the surface went back is refused by a fill rather than read.
        Assert.Throws<ArgumentException>(() => next.Fill(new Color32(1, 2, 3, 255), [leftMask]));
        next.Recycle();
    }
}
