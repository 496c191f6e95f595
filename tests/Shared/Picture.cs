/*
 * Decodes an image once, in the constructor, to four bytes a pixel, so that tests can read pixels,
 * count those in a box and compare colours within a tolerance.
 */
using StbImageSharp;

namespace DipDye.Testing;

/// <summary>A screenshot's pixels, (0, 0) at the top-left as image viewers show it.</summary>
internal sealed class Picture
{
    private readonly ImageResult _image;

    public Picture(string path)
    {
        Assert.True(File.Exists(path), "no screenshot at " + path);
        _image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
    }

    public int width => _image.Width;

    public int height => _image.Height;

    public (int r, int g, int b) this[int x, int y]
    {
        get
        {
            // Rows follow one another from the top: in an image 100 wide, (3, 2) starts at byte (2
            // * 100 + 3) * 4 = 812.
            int i = (y * _image.Width + x) * 4;
            return (_image.Data[i], _image.Data[i + 1], _image.Data[i + 2]);
        }
    }

    /// <summary>The pixel's opacity, 0..255.</summary>
    public int Alpha(int x, int y) => _image.Data[(y * _image.Width + x) * 4 + 3];

    /// <summary>How many pixels of the box pass <paramref name="test"/>.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(int r, int g, int b), bool> test)
    {
        // x1 and y1 are exclusive; an empty or reversed box gives 0.
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (test(this[x, y]))
                {
                    n++;
                }
            }
        }
        return n;
    }

    /// <summary>
    /// Takes rgb as 0xRRGGBB; each channel may differ by up to the tolerance, inclusive.
    /// </summary>
    public static bool Near((int r, int g, int b) c, uint rgb, int tolerance) =>
        Math.Abs(c.r - (int)((rgb >> 16) & 0xFF)) <= tolerance
        && Math.Abs(c.g - (int)((rgb >> 8) & 0xFF)) <= tolerance
        && Math.Abs(c.b - (int)(rgb & 0xFF)) <= tolerance;
}
