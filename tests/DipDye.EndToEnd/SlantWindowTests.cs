using DipDye.Platform;
using DipDye.Testing;

namespace DipDye.EndToEnd;

/// <summary>
/// A fine pattern seen small and at a slant, as the room's cloth hanging off the table and its wall are: drawn by the
/// window host through mip levels it is a smooth blend where its lines grow finer than a pixel, with none of the
/// bands of false lines the same pattern shows filtered plainly beside it; and the room's patterns are drawn so.
/// </summary>
[Collection(WindowedPlayCollection.Name)]
public class SlantWindowTests
{
    private static bool Grey((int r, int g, int b) c) => Math.Abs(c.r - c.g) < 30 && Math.Abs(c.g - c.b) < 30;

    // Light flipping between rising and falling from row to row, per thousand pixels, across the strips' far tenth.
    private static double Flips(Picture picture, int x0, int x1, int top)
    {
        int flips = 0, seen = 0;
        for (int x = x0; x < x1; x += 2)
        {
            int previous = 0;
            for (int y = top; y < Math.Min(top + picture.height / 10, picture.height - 1); y++)
            {
                var (a, b) = (picture[x, y], picture[x, y + 1]);
                if (!Grey(a) || !Grey(b))
                {
                    previous = 0;
                    continue;
                }
                seen++;
                int d = b.r + b.g + b.b - (a.r + a.g + a.b);
                if (Math.Abs(d) > 60)
                {
                    flips += previous != 0 && d > 0 != previous > 0 ? 1 : 0;
                    previous = d;
                }
            }
        }
        Assert.True(seen > 1000, $"only {seen} pixels of the strips were seen between x {x0} and {x1}");
        return 1000.0 * flips / seen;
    }

    [Theory]
    [MemberData(nameof(WindowSizes.TallAndWide), MemberType = typeof(WindowSizes))]
    public void AFinePatternAtASlantBlendsWhereItsLinesGrowFinerThanAPixel(string size)
    {
        var (run, shots) = PreviewScene.Run("slant", size);
        var picture = new Picture(Directory.GetFiles(shots, "*-slant.png").Single());
        int top = int.MaxValue;
        for (int y = 0; y < picture.height && top == int.MaxValue; y++)
        {
            for (int x = 0; x < picture.width; x += 4)
            {
                if (Grey(picture[x, y]))
                {
                    top = y;
                    break;
                }
            }
        }
        Assert.True(top < picture.height * 0.8, "no strip was drawn");
        double plain = Flips(picture, 0, picture.width / 2, top), slanted = Flips(picture, picture.width / 2, picture.width, top);
        // Filtered plainly, the far lines alias into bands; through mip levels they blend to grey.
        Assert.True(plain > 100, $"the plain strip shows only {plain:0.0} flips per 1000 pixels: the scene shows no fine lines");
        Assert.True(slanted < plain / 20, $"the slanted strip shows {slanted:0.0} flips per 1000 pixels against the plain one's {plain:0.0}");
    }

    [Fact]
    public void TheRoomsPatternsAreDrawnThroughMipLevels()
    {
        var engine = new Engine(new EngineOptions { Headless = true, ScreenWidth = 540, ScreenHeight = 960, ResourcesRoot = Path.Combine(AppProcess.RepoRoot, "app", "Resources") });
        var room = LevelStage.Build(engine).room;
        foreach (var material in new[] { room.wall, room.cloth, room.view })
        {
            Assert.NotNull(material.mainTexture);
            Assert.Equal(FilterMode.Trilinear, material.mainTexture!.filterMode);
        }
    }
}
