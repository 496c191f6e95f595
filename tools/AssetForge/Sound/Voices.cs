namespace DipDye.AssetForge.Sound;

/// <summary>The oscillators and noises the recipes are made of, each a fresh <see cref="Signal"/>.</summary>
internal static class Voices
{
    public enum Wave
    {
        Sine,
        Triangle,
        /// <summary>The first odd harmonics of a square: hollow, without the fizz of a true one.</summary>
        SoftSquare,
    }

    /// <summary>A tone whose frequency (Hz) may glide with time, shaped by an envelope.</summary>
    public static Signal Tone(int rate, double seconds, Func<double, double> frequency, Func<double, double> envelope, Wave wave = Wave.Sine)
    {
        var s = new Signal(rate, seconds);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate;
            s.Samples[i] = Sample(wave, phase) * envelope(t);
            phase += Dsp.TwoPi * frequency(t) / rate;
            if (phase > Dsp.TwoPi * 1024)
            {
                phase -= Dsp.TwoPi * 1024;
            }
        }
        return s;
    }

    public static Signal Tone(int rate, double seconds, double frequency, Func<double, double> envelope, Wave wave = Wave.Sine) =>
        Tone(rate, seconds, _ => frequency, envelope, wave);

    /// <summary>A struck bell or chime: a few partials, the higher ones dying sooner.</summary>
    public static Signal Bell(int rate, double seconds, double frequency, double decay, double brightness = 1)
    {
        var s = new Signal(rate, seconds);
        (double ratio, double level, double life)[] partials = [(1, 1, 1), (2, 0.35 * brightness, 0.6), (3, 0.16 * brightness, 0.4), (4.2, 0.07 * brightness, 0.25)];
        foreach (var (ratio, level, life) in partials)
        {
            if (frequency * ratio < rate * 0.45)
            {
                s.Mix(Tone(rate, seconds, frequency * ratio, Envelopes.Hit(0.003, decay * life)), gain: level);
            }
        }
        return s;
    }

    /// <summary>White noise from a seed.</summary>
    public static Signal Noise(int rate, double seconds, ulong seed)
    {
        var s = new Signal(rate, seconds);
        var random = new Dsp.Random(seed);
        for (int i = 0; i < s.Length; i++)
        {
            s.Samples[i] = random.NextSigned();
        }
        return s;
    }

    /// <summary>
    /// A plucked string: a burst of noise circling through a damped delay line, soft and woody. The loop's length
    /// is the whole samples of the line, half a sample of the damping average and a fraction made up by an
    /// all-pass filter, so the string is in tune with the sines around it at any rate.
    /// </summary>
    public static Signal Pluck(int rate, double seconds, double frequency, ulong seed, double damping = 0.996)
    {
        var s = new Signal(rate, seconds);
        double period = rate / frequency;
        int length = Math.Max(2, (int)Math.Floor(period - 0.6));
        double fraction = period - 0.5 - length;
        double c = (1 - fraction) / (1 + fraction);
        var line = new double[length];
        var random = new Dsp.Random(seed);
        for (int i = 0; i < length; i++)
        {
            line[i] = random.NextSigned();
        }
        // A softer attack: the burst is smoothed once before it rings.
        for (int i = 1; i < length; i++)
        {
            line[i] = 0.5 * (line[i] + line[i - 1]);
        }
        double last = 0, passIn = 0, passOut = 0;
        for (int i = 0; i < s.Length; i++)
        {
            int j = i % length;
            double x = line[j];
            s.Samples[i] = x;
            double damped = damping * 0.5 * (x + last);
            last = x;
            passOut = c * damped + passIn - c * passOut;
            passIn = damped;
            line[j] = passOut;
        }
        return s;
    }

    private static double Sample(Wave wave, double phase) => wave switch
    {
        Wave.Triangle => Triangle(phase),
        Wave.SoftSquare => Dsp.Sin(phase) + Dsp.Sin(3 * phase) / 3 + Dsp.Sin(5 * phase) / 5,
        _ => Dsp.Sin(phase),
    };

    private static double Triangle(double phase)
    {
        double p = phase / Dsp.TwoPi;
        p -= Math.Floor(p);
        return p < 0.25 ? 4 * p : p < 0.75 ? 2 - 4 * p : 4 * p - 4;
    }
}

/// <summary>Envelopes as functions of time in seconds.</summary>
internal static class Envelopes
{
    /// <summary>A quick linear rise, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static Func<double, double> Hit(double attack, double decay) =>
        t => t < attack ? t / attack : Dsp.Exp(-(t - attack) / decay);

    /// <summary>A rise over <paramref name="rise"/> seconds, a hold, then a fall over <paramref name="fall"/>; silent after.</summary>
    public static Func<double, double> Swell(double rise, double hold, double fall) =>
        t => t < rise ? Smooth(t / rise)
            : t < rise + hold ? 1
            : t < rise + hold + fall ? Smooth(1 - (t - rise - hold) / fall)
            : 0;

    /// <summary>Moves from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/> along an ease-out curve.</summary>
    public static Func<double, double> Glide(double from, double to, double seconds) =>
        t => t >= seconds ? to : from + (to - from) * (1 - (1 - t / seconds) * (1 - t / seconds));

    private static double Smooth(double x) => x * x * (3 - 2 * x);
}
