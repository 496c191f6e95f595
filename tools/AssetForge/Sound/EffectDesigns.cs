using static DipDye.AssetForge.Sound.Envelopes;
using static DipDye.AssetForge.Sound.Voices;

namespace DipDye.AssetForge.Sound;

/// <summary>
/// The recipe of every effect: short, soft-edged and toy-like, in one family of timbres (sines, chimes,
/// filtered noise) so that a move, a paint and a purchase sound as if from one box.
/// </summary>
internal static class EffectDesigns
{
    public const int Rate = 44100;

    /// <summary>The egg leaves for the bucket: a breath of noise sweeping up, with a small rising bloop.</summary>
    public static Signal Dip()
    {
        var air = Noise(Rate, 0.3, 11).BandPass(Glide(500, 2600, 0.24), 1.6).Shape(Swell(0.12, 0.04, 0.13));
        var bloop = Tone(Rate, 0.3, Glide(260, 520, 0.12), Hit(0.008, 0.05));
        return new Signal(Rate, 0.3).Mix(air, gain: 0.9).Mix(bloop, gain: 0.45);
    }

    /// <summary>The egg meets the paint: a wet burst closing down, a low plop and a few drops after.</summary>
    public static Signal Splash()
    {
        var wash = Noise(Rate, 0.55, 23).LowPass(Glide(5200, 700, 0.4)).Shape(Hit(0.006, 0.11));
        var plop = Tone(Rate, 0.55, Glide(430, 115, 0.09), Hit(0.004, 0.06));
        var s = new Signal(Rate, 0.55).Mix(wash, gain: 1).Mix(plop, gain: 0.7);
        var drops = new Dsp.Random(29);
        foreach (var at in new[] { 0.13, 0.21, 0.32 })
        {
            double f = 1300 + 900 * drops.NextUnit();
            s.Mix(Tone(Rate, 0.08, Glide(f, f * 1.6, 0.03), Hit(0.002, 0.018)), at, 0.25);
        }
        return s;
    }

    /// <summary>A stencil goes on: a light, slightly rising wooden tap.</summary>
    public static Signal StencilOn() => Tap(Glide(470, 560, 0.05), 77);

    /// <summary>A stencil comes off: the same tap, falling.</summary>
    public static Signal StencilOff() => Tap(Glide(560, 410, 0.06), 78);

    /// <summary>The pieces click onto (or off) the egg: a bright tick with a short ring.</summary>
    public static Signal StencilSnap()
    {
        var tick = Noise(Rate, 0.012, 31).HighPass(2200).Shape(Hit(0.0005, 0.0025));
        var ring = Tone(Rate, 0.12, 2650, Hit(0.001, 0.016)).Mix(Tone(Rate, 0.12, 3900, Hit(0.001, 0.009)), gain: 0.5);
        return new Signal(Rate, 0.12).Mix(tick, gain: 0.8).Mix(ring, gain: 0.7);
    }

    /// <summary>Not this one: two dull low ticks, the second lower.</summary>
    public static Signal Refusal()
    {
        var s = new Signal(Rate, 0.22);
        s.Mix(Tone(Rate, 0.09, Glide(200, 180, 0.04), Hit(0.002, 0.025), Wave.Triangle), 0);
        s.Mix(Tone(Rate, 0.09, Glide(165, 145, 0.04), Hit(0.002, 0.025), Wave.Triangle), 0.095);
        return s.LowPass(1400);
    }

    /// <summary>The egg matches: a rising major arpeggio of chimes, the top note left to ring.</summary>
    public static Signal LevelPassed()
    {
        var s = new Signal(Rate, 0.96);
        double[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            double at = i * 0.095;
            s.Mix(Bell(Rate, 0.96 - at, Dsp.Note(notes[i]), last ? 0.3 : 0.16), at, last ? 0.9 : 0.7);
        }
        return s.Fades(0, 0.12);
    }

    /// <summary>The confetti bursts: a cork-like pop and a sprinkle of tiny sparkles.</summary>
    public static Signal ConfettiPop()
    {
        var burst = Noise(Rate, 0.03, 41).BandPass(_ => 1700, 1.2).Shape(Hit(0.001, 0.006));
        var cork = Tone(Rate, 0.06, Glide(950, 320, 0.03), Hit(0.001, 0.012));
        var s = new Signal(Rate, 0.45).Mix(burst, gain: 1).Mix(cork, gain: 0.7);
        var sparkle = new Dsp.Random(43);
        for (int i = 0; i < 7; i++)
        {
            double at = 0.05 + 0.3 * sparkle.NextUnit();
            double f = 3200 + 2600 * sparkle.NextUnit();
            s.Mix(Tone(Rate, 0.06, f, Hit(0.001, 0.014)), at, 0.18 + 0.1 * sparkle.NextUnit());
        }
        return s;
    }

    /// <summary>One coin counted: a small two-partial metal tick, light enough to repeat fast.</summary>
    public static Signal CoinTick()
    {
        var s = new Signal(Rate, 0.1);
        s.Mix(Tone(Rate, 0.1, Dsp.Note(100), Hit(0.001, 0.02)), 0, 0.8);
        s.Mix(Tone(Rate, 0.08, Dsp.Note(105), Hit(0.001, 0.016)), 0.012, 0.6);
        return s;
    }

    /// <summary>A city bought: two bright chimes up a fourth, with a soft shimmer above.</summary>
    public static Signal PurchaseChime()
    {
        var s = new Signal(Rate, 0.9);
        s.Mix(Bell(Rate, 0.9, Dsp.Note(79), 0.22), 0, 0.8);
        s.Mix(Bell(Rate, 0.78, Dsp.Note(84), 0.28), 0.12, 0.9);
        s.Mix(Tone(Rate, 0.6, Dsp.Note(100), Hit(0.01, 0.12)), 0.14, 0.12);
        return s.Fades(0, 0.1);
    }

    /// <summary>A button: a short soft tick.</summary>
    public static Signal ButtonClick()
    {
        var body = Tone(Rate, 0.04, Glide(1700, 1150, 0.02), Hit(0.0007, 0.006));
        var edge = Noise(Rate, 0.006, 53).HighPass(3000).Shape(Hit(0.0003, 0.0012));
        return new Signal(Rate, 0.04).Mix(body, gain: 0.9).Mix(edge, gain: 0.4);
    }

    /// <summary>An advert comes up: a soft rising fifth over a lifting breath.</summary>
    public static Signal AdvertOpen() => TwoTone(69, 76, 61);

    /// <summary>An advert goes: the same fifth, falling.</summary>
    public static Signal AdvertClose() => TwoTone(76, 69, 62);

    private static Signal Tap(Func<double, double> pitch, ulong seed)
    {
        var body = Tone(Rate, 0.16, pitch, Hit(0.002, 0.028)).Mix(Tone(Rate, 0.16, t => pitch(t) * 2.01, Hit(0.002, 0.012)), gain: 0.3);
        var knock = Noise(Rate, 0.01, seed).LowPass(3000).Shape(Hit(0.0005, 0.002));
        return new Signal(Rate, 0.16).Mix(body, gain: 0.9).Mix(knock, gain: 0.5);
    }

    private static Signal TwoTone(double first, double second, ulong seed)
    {
        var s = new Signal(Rate, 0.42);
        s.Mix(Tone(Rate, 0.2, Dsp.Note(first), Swell(0.015, 0.05, 0.12)), 0, 0.6);
        s.Mix(Tone(Rate, 0.3, Dsp.Note(second), Swell(0.015, 0.08, 0.2)), 0.1, 0.6);
        bool rising = second > first;
        var breath = Noise(Rate, 0.42, seed).BandPass(Glide(rising ? 700 : 2200, rising ? 2200 : 700, 0.35), 1.4).Shape(Swell(0.12, 0.05, 0.2));
        return s.Mix(breath, gain: 0.35);
    }
}
