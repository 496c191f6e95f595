namespace DipDye.AssetForge.Sound;

/// <summary>
/// Brings every sound to one loudness: the same RMS level, with the peaks kept under a ceiling by a soft
/// limiter, so no sound clips and none stands out from the others.
/// </summary>
public static class Loudness
{
    /// <summary>The RMS level every sound is brought to, in dB below full scale.</summary>
    public const double TargetRmsDecibels = -20;

    /// <summary>No sample goes above this, in dB below full scale (the files must stay under -1 dBFS).</summary>
    public const double CeilingDecibels = -1.5;

    public static double Peak(ReadOnlySpan<double> samples)
    {
        double peak = 0;
        foreach (var x in samples)
        {
            peak = Math.Max(peak, Math.Abs(x));
        }
        return peak;
    }

    public static double Rms(ReadOnlySpan<double> samples)
    {
        double sum = 0;
        foreach (var x in samples)
        {
            sum += x * x;
        }
        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Scales to the target RMS; where that would pass the ceiling the peaks are rounded off, and the level found again.</summary>
    internal static void Normalise(double[] samples)
    {
        double target = Dsp.Gain(TargetRmsDecibels), ceiling = Dsp.Gain(CeilingDecibels);
        for (int pass = 0; pass < 12; pass++)
        {
            double rms = Rms(samples);
            if (rms <= 0)
            {
                return;
            }
            Scale(samples, target / rms);
            if (Peak(samples) <= ceiling)
            {
                return;
            }
            Limit(samples, ceiling);
        }
        // Whatever is left over the ceiling after the limiter's passes is scaled under it.
        double peak = Peak(samples);
        if (peak > ceiling)
        {
            Scale(samples, ceiling / peak);
        }
    }

    private static void Scale(double[] samples, double gain)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    // Above the knee the level bends smoothly towards the ceiling and never reaches it.
    private static void Limit(double[] samples, double ceiling)
    {
        double knee = ceiling * 0.7, room = ceiling - knee;
        for (int i = 0; i < samples.Length; i++)
        {
            double a = Math.Abs(samples[i]);
            if (a > knee)
            {
                double u = (a - knee) / room;
                samples[i] = Math.Sign(samples[i]) * (knee + room * u / (1 + u));
            }
        }
    }
}
