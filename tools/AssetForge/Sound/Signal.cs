namespace DipDye.AssetForge.Sound;

/// <summary>A mono sound being built: samples in -1..1 at a fixed rate, with the steps the recipes chain.</summary>
internal sealed class Signal
{
    public Signal(int rate, double seconds)
    {
        Rate = rate;
        Samples = new double[(int)Math.Round(seconds * rate)];
    }

    public int Rate { get; }

    public double[] Samples { get; private set; }

    public int Length => Samples.Length;

    public double Seconds => Length / (double)Rate;

    /// <summary>Adds <paramref name="other"/> starting at <paramref name="at"/> seconds; what runs past the end is dropped.</summary>
    public Signal Mix(Signal other, double at = 0, double gain = 1)
    {
        int start = (int)Math.Round(at * Rate);
        for (int i = 0; i < other.Length && start + i < Length; i++)
        {
            if (start + i >= 0)
            {
                Samples[start + i] += other.Samples[i] * gain;
            }
        }
        return this;
    }

    public Signal Gain(double gain)
    {
        for (int i = 0; i < Length; i++)
        {
            Samples[i] *= gain;
        }
        return this;
    }

    /// <summary>Multiplies by an envelope of time in seconds.</summary>
    public Signal Shape(Func<double, double> envelope)
    {
        for (int i = 0; i < Length; i++)
        {
            Samples[i] *= envelope(i / (double)Rate);
        }
        return this;
    }

    /// <summary>One-pole low-pass; the cutoff (Hz) may move with time.</summary>
    public Signal LowPass(Func<double, double> cutoff)
    {
        double y = 0;
        for (int i = 0; i < Length; i++)
        {
            double a = 1 - Dsp.Exp(-Dsp.TwoPi * cutoff(i / (double)Rate) / Rate);
            y += a * (Samples[i] - y);
            Samples[i] = y;
        }
        return this;
    }

    public Signal LowPass(double cutoff) => LowPass(_ => cutoff);

    /// <summary>One-pole high-pass: the signal less its low-passed self.</summary>
    public Signal HighPass(double cutoff)
    {
        double a = 1 - Dsp.Exp(-Dsp.TwoPi * cutoff / Rate);
        double y = 0;
        for (int i = 0; i < Length; i++)
        {
            y += a * (Samples[i] - y);
            Samples[i] -= y;
        }
        return this;
    }

    /// <summary>Band-pass (constant peak gain) around a centre that may move with time.</summary>
    public Signal BandPass(Func<double, double> centre, double q)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < Length; i++)
        {
            double w = Dsp.TwoPi * Math.Min(centre(i / (double)Rate), Rate * 0.45) / Rate;
            double alpha = Dsp.Sin(w) / (2 * q);
            double a0 = 1 + alpha, a1 = -2 * Dsp.Cos(w), a2 = 1 - alpha;
            double x = Samples[i];
            double y = (alpha * x - alpha * x2 - a1 * y1 - a2 * y2) / a0;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            Samples[i] = y;
        }
        return this;
    }

    /// <summary>Linear fades at both ends, so no file starts or stops with a click.</summary>
    public Signal Fades(double inSeconds, double outSeconds)
    {
        int fin = Math.Min(Length, (int)Math.Round(inSeconds * Rate));
        int fout = Math.Min(Length, (int)Math.Round(outSeconds * Rate));
        for (int i = 0; i < fin; i++)
        {
            Samples[i] *= i / (double)fin;
        }
        for (int i = 0; i < fout; i++)
        {
            Samples[Length - 1 - i] *= i / (double)fout;
        }
        return this;
    }

    /// <summary>Cuts the tail that has faded below <paramref name="floorDecibels"/> under the peak.</summary>
    public Signal TrimTail(double floorDecibels = -60)
    {
        double peak = Loudness.Peak(Samples);
        double floor = peak * Dsp.Gain(floorDecibels);
        int end = Length;
        while (end > 1 && Math.Abs(Samples[end - 1]) < floor)
        {
            end--;
        }
        Samples = Samples[..end];
        return this;
    }

    /// <summary>Folds whatever rang on past <paramref name="seconds"/> back onto the start and cuts there: a seamless loop.</summary>
    public Signal FoldInto(double seconds)
    {
        int n = (int)Math.Round(seconds * Rate);
        var folded = Samples[..n];
        for (int i = n; i < Length; i++)
        {
            folded[(i - n) % n] += Samples[i];
        }
        Samples = folded;
        return this;
    }
}
