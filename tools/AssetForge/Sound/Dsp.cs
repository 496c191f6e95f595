namespace DipDye.AssetForge.Sound;

/// <summary>
/// The few functions the synthesis needs, written out with plain arithmetic so that every machine computes the
/// same samples to the last bit (the runtime's own sine and exponential may differ in their last digit).
/// </summary>
internal static class Dsp
{
    public const double TwoPi = 2 * Math.PI;

    private const double HalfPi = Math.PI / 2;
    private const double Ln2 = 0.693147180559945309417232121458;

    public static double Sin(double x)
    {
        double r = x - Math.Round(x / TwoPi) * TwoPi;
        if (r > HalfPi)
        {
            r = Math.PI - r;
        }
        else if (r < -HalfPi)
        {
            r = -Math.PI - r;
        }
        double r2 = r * r;
        // Taylor series to r^17: below 1e-11 off on [-pi/2, pi/2], far under one step of 16-bit sound.
        return r * (1 + r2 * (-1.0 / 6 + r2 * (1.0 / 120 + r2 * (-1.0 / 5040 + r2 * (1.0 / 362880 + r2 * (-1.0 / 39916800
            + r2 * (1.0 / 6227020800 + r2 * (-1.0 / 1307674368000 + r2 / 355687428096000))))))));
    }

    public static double Cos(double x) => Sin(x + HalfPi);

    public static double Exp(double x)
    {
        if (x < -700)
        {
            return 0;
        }
        double k = Math.Round(x / Ln2);
        double r = x - k * Ln2;
        double sum = 1, term = 1;
        for (int i = 1; i <= 14; i++)
        {
            term *= r / i;
            sum += term;
        }
        return Math.ScaleB(sum, (int)k);
    }

    /// <summary>The frequency of a MIDI note (69 is A 440 Hz).</summary>
    public static double Note(double midi) => 440 * Exp((midi - 69) / 12 * Ln2);

    /// <summary>Decibels to a linear gain.</summary>
    public static double Gain(double decibels) => Exp(decibels / 20 * 2.302585092994045684017991454684);

    /// <summary>xorshift64*: the same numbers from the same seed everywhere.</summary>
    public sealed class Random(ulong seed)
    {
        private ulong _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

        /// <summary>Uniform in [-1, 1).</summary>
        public double NextSigned() => NextUnit() * 2 - 1;

        /// <summary>Uniform in [0, 1).</summary>
        public double NextUnit()
        {
            _state ^= _state >> 12;
            _state ^= _state << 25;
            _state ^= _state >> 27;
            return ((_state * 0x2545F4914F6CDD1DUL) >> 11) * (1.0 / (1UL << 53));
        }
    }
}
