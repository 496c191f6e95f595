using DipDye.AssetForge.Sound;

namespace DipDye.Game.Tests.Sound;

public class SynthesisTests
{
    // The strongest frequency within 60 cents of the expected one, a cent at a time (Hann-windowed).
    private static double Strongest(double[] samples, int rate, double expected)
    {
        const int n = 8192;
        var seg = samples.AsSpan(rate / 10, n);
        double best = 0, bestAt = expected;
        for (int cents = -60; cents <= 60; cents++)
        {
            double f = expected * Math.Pow(2, cents / 1200.0), re = 0, im = 0;
            for (int i = 0; i < n; i++)
            {
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n);
                re += seg[i] * w * Math.Cos(2 * Math.PI * f * i / rate);
                im += seg[i] * w * Math.Sin(2 * Math.PI * f * i / rate);
            }
            if (re * re + im * im > best)
            {
                (best, bestAt) = (re * re + im * im, f);
            }
        }
        return bestAt;
    }

    // A plucked note rings at its pitch, so the tune sits with the pad's sines: whole-sample delay lines alone
    // run up to a third of a semitone flat at the music's rate.
    [Theory]
    [InlineData(22050, 60)]
    [InlineData(22050, 72)]
    [InlineData(22050, 76)]
    [InlineData(22050, 81)]
    [InlineData(44100, 88)]
    public void APluckedStringIsInTune(int rate, int note)
    {
        double f = Dsp.Note(note);
        double heard = Strongest(Voices.Pluck(rate, 0.6, f, 7, 0.9985).Samples, rate, f);
        Assert.InRange(1200 * Math.Log2(heard / f), -3, 3);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(1.0)]
    [InlineData(-2.5)]
    [InlineData(100.0)]
    [InlineData(-12345.678)]
    public void TheWrittenOutSineAndExponentialMatchTheRuntimesToFarUnderOne16BitStep(double x)
    {
        Assert.Equal(Math.Sin(x), Dsp.Sin(x), 1e-9);
        Assert.Equal(Math.Cos(x), Dsp.Cos(x), 1e-9);
        double e = Math.Exp(x / 100);
        Assert.True(Math.Abs(Dsp.Exp(x / 100) - e) <= 1e-12 * Math.Max(1, e), $"exp({x / 100})");
    }
}
