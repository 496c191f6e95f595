/*
 * Checks how PaintComparison counts bright texels and how it draws the difference between a
 * painted picture and its goal. The counting test compares the library's result with ScalarBright,
 * a plain loop kept here as an independent reference. The comparison tests let Compare draw into a
 * third texture, then inspect its pixels and the returned totals. The last test draws the same
 * inputs with Mismatch and with MismatchPass on a JobRunner and requires equal output.
 */
namespace DipDye.Platform.Tests.Painting;

public class PaintComparisonTests
{
    private static int ScalarBright(ReadOnlySpan<Color32> texels)
    {
        int n = 0;
        foreach (var c in texels)
        {
            // A texel counts once however many colour channels exceed 128, and alpha is left out:
            // (200, 200, 0, 0) adds 1, (128, 128, 128, 255) adds 0.
            if (c.r > 128 || c.g > 128 || c.b > 128)
            {
                n++;
            }
        }
        return n;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(33)]
    [InlineData(65)]
    [InlineData(1_398_101)]
    public void CountMatchesScalarReference(int length)
    {
        var random = new Random(length);
        var texels = new Color32[length + 5];
        foreach (ref var c in texels.AsSpan())
        {
            // Values cluster at the 128/129 edge so every lane sees both sides of it.
            byte Pick() => random.Next(3) switch { 0 => (byte)(127 + random.Next(4)), 1 => (byte)random.Next(256), _ => 0 };
            c = new Color32(Pick(), Pick(), Pick(), (byte)random.Next(256));
        }
        // Bright texels just past the run must not be counted.
        texels.AsSpan(length).Fill(new Color32(255, 255, 255));
        var run = texels.AsSpan(0, length);

        var count = PaintComparison.Count(run);
        var copy = new Color32[length + 5];
        int copiedBright = PaintComparison.CopyCountingBright(run, copy.AsSpan(0, length));

        Assert.Equal(ScalarBright(run), count.bright);
        Assert.Equal(length, count.total);
        Assert.Equal(count.bright, copiedBright);
        Assert.Equal(run.ToArray(), copy.AsSpan(0, length).ToArray());
        // The tail of the copy was left at default, so a write past the end of the run shows up
        // here.
        Assert.All(copy.AsSpan(length).ToArray(), c => Assert.Equal(default, c));
    }

    /// <summary>
    /// Forty equal texels make the expected count 40 or 0. The rows put 129 in red and then in blue
    /// with zero alpha, and show that three channels at 128, or alpha alone at 255, stay dark.
    /// </summary>
    [Theory]
    [InlineData(129, 0, 0, 255, 1)]
    [InlineData(0, 0, 129, 0, 1)]
    [InlineData(128, 128, 128, 255, 0)]
    [InlineData(0, 0, 0, 255, 0)]
    public void BrightMeansAnyColourChannelAbove128(byte r, byte g, byte b, byte a, int bright)
    {
        var texels = Enumerable.Repeat(new Color32(r, g, b, a), 40).ToArray();
        Assert.Equal(40 * bright, PaintComparison.CountBright(texels));
    }

    [Fact]
    public void MismatchIsBrightWhereColoursDifferAndIgnoresAlpha()
    {
        var painted = new Texture2D(9, 5);
        var goal = new Texture2D(9, 5);
        painted.Fill(new Color32(1, 2, 3, 255));
        goal.Fill(new Color32(1, 2, 3, 0));
        // A difference of 1 in one channel suffices: blue 3 against 4 at the last texel, red 1
        // against 0 at the first. At the centre just alpha differs, 255 against 0.
        goal.SetPixel(8, 4, new Color32(1, 2, 4));
        goal.SetPixel(0, 0, new Color32(0, 2, 3));
        var calculation = new Texture2D(9, 5);

        var count = PaintComparison.Compare(painted, goal, calculation);

        Assert.Equal(PaintComparison.Bright, calculation.GetPixel(8, 4));
        Assert.Equal(PaintComparison.Bright, calculation.GetPixel(0, 0));
        Assert.Equal(PaintComparison.Dark, calculation.GetPixel(4, 2));
        Assert.Equal(2, PaintComparison.CountBright(calculation.pixels));
        // The total is taken over the mip chain, not just the 45 texels of the 9 by 5 picture.
        Assert.Equal(calculation.GetMipChain().texelCount, count.total);
    }

    // The goal is bare egg, then red where the mask leaves it open; every third texel is covered.
    [Theory]
    [InlineData("same moves", 0)]
    [InlineData("mask left off", 1366)]
    [InlineData("other colour", 2730)]
    public void PaintedEggComparedWithTheGoalIsBrightExactlyWhereTheyDiffer(string play, int differing)
    {
        var covered = new bool[64 * 64];
        // Indices 0, 3, up to 4095 give 1366 covered texels and leave 2730 open, the two non-zero
        // counts in the rows above.
        for (int i = 0; i < covered.Length; i += 3)
        {
            covered[i] = true;
        }
        var mask = CoverageMask.FromCovered(covered, 64, 64);
        var egg = new Color32(250, 250, 240);
        var red = new Color32(255, 0, 0);
        var goal = new PaintSurface(64);
        goal.Fill(egg);
        goal.Fill(red, [mask]);
        var painted = new PaintSurface(64);
        painted.Fill(egg);
        switch (play)
        {
            case "same moves":
                painted.Fill(red, [mask]);
                break;
            case "mask left off":
                painted.Fill(red);
                break;
            default:
                painted.Fill(new Color32(0, 0, 255), [mask]);
                break;
        }
        var calculation = new Texture2D(64, 64);

        var count = PaintComparison.Compare(painted.texture, goal.texture, calculation);

        Assert.Equal(differing, PaintComparison.CountBright(calculation.pixels));
        for (int i = 0; i < covered.Length; i++)
        {
            // Without the mask, red also lands on covered texels, where the goal kept egg; with
            // the wrong colour the covered texels agree and the open ones differ.
            bool differs = play switch { "same moves" => false, "mask left off" => covered[i], _ => !covered[i] };
            Assert.Equal(differs ? PaintComparison.Bright : PaintComparison.Dark, calculation.pixels[i]);
        }
        Assert.Equal(differing == 0, count.bright == 0);
        Assert.Equal(calculation.GetMipChain().texelCount, count.total);
    }

    [Theory]
    [InlineData(512, 512, 512)]
    [InlineData(300, 200, 300)]
    [InlineData(256, 256, 64)]
    public void ThePassOnTheWorkersDrawsWhatTheSingleThreadedOneDraws(int width, int height, int goalSide)
    {
        var random = new Random(width + goalSide);
        Texture2D Random(int w, int h)
        {
            var t = new Texture2D(w, h);
            foreach (ref var c in t.pixels)
            {
                // About a quarter of the texels get blue 0 or 1 and a random alpha, the rest blue
                // 0, so mismatches are sparse and a single step deep.
                c = random.Next(4) == 0 ? new Color32(9, 9, (byte)random.Next(2), (byte)random.Next(256)) : new Color32(9, 9, 0, 255);
            }
            return t;
        }
        var painted = Random(width, height);
        // The 256, 256, 64 row gives a goal with a quarter of the painted side, so both routes
        // must also agree on how a smaller goal is mapped.
        var goal = goalSide == width ? Random(width, height) : Random(goalSide, goalSide);
        var single = new Texture2D(width, height);
        PaintComparison.Mismatch(painted, goal, single);
        var workers = new Texture2D(width, height);
        int version = workers.version;

        new MismatchPass().Run(painted, goal, workers, new JobRunner());

        Assert.Equal(single.GetPixels32(), workers.GetPixels32());
        Assert.True(workers.version > version, "the pass marks the texture changed");
    }
}
