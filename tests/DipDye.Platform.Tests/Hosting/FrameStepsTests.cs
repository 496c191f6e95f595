/*
 * Checks how FrameSteps.For cuts a scaled frame into equal steps.
 */
using DipDye.Platform;

namespace DipDye.Platform.Tests.Hosting;

public class FrameStepsTests
{
    [Theory]
    [InlineData(1.0 / 60, 1, 1, 1.0 / 60)]
    [InlineData(1.0 / 60, 4, 4, 1.0 / 60)]
    [InlineData(0.1, 2.5, 3, 0.25 / 3)]
    [InlineData(1.0 / 60, 0.5, 1, 1.0 / 120)]
    [InlineData(0.02, 4.0000001, 4, 0.0200000005)]
    [InlineData(1.0 / 60, 0, 1, 1.0 / 60)]
    [InlineData(1.0 / 60, double.NaN, 1, 1.0 / 60)]
    [InlineData(1.0 / 60, 1000, 64, 1.0 / 60)]
    public void AFrameBecomesStepsNoLongerThanTheFrameThatAddUpToTheScaledTime(double real, double scale, int count, double each)
    {
        // A frame of 0.1 s at scale 2.5 is 0.25 s, cut into three; scales of 0 and NaN act as 1,
        // and 1000 stops at 64 steps.
        var steps = FrameSteps.For(real, scale);
        Assert.Equal(count, steps.count);
        Assert.Equal(each, steps.each, 9);
    }
}
