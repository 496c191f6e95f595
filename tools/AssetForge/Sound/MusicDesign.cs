using static DipDye.AssetForge.Sound.Envelopes;
using static DipDye.AssetForge.Sound.Voices;

namespace DipDye.AssetForge.Sound;

/// <summary>
/// The game scene's music: four bars at a calm 80 beats a minute (C major 7, A minor 7, F major 7, G), a warm
/// pad, a soft bass, a plucked tune and a whisper of brushes. What rings past the last bar is folded onto the
/// first, so the file loops without a seam.
/// </summary>
internal static class MusicDesign
{
    public const int Rate = 22050;

    private const double Beat = 60.0 / 80;
    private const double Bar = 4 * Beat;
    private const int Bars = 4;

    /// <summary>Seconds of one turn of the loop.</summary>
    public const double Seconds = Bars * Bar;

    private static readonly int[][] Chords =
    [
        [48, 55, 59, 64],
        [45, 52, 55, 60],
        [41, 48, 52, 57],
        [43, 50, 55, 59],
    ];

    // (beat within the bar, MIDI note): a pentatonic tune that walks back to its first note.
    private static readonly (double Beat, int Note)[][] Tune =
    [
        [(0, 76), (1, 79), (2, 81), (2.5, 79), (3, 76)],
        [(0, 72), (1, 76), (2, 79), (3, 76), (3.5, 74)],
        [(0, 81), (1, 79), (2, 76), (2.5, 74), (3, 72)],
        [(0, 74), (1, 76), (2, 79), (3, 74)],
    ];

    public static Signal GameLoop()
    {
        var s = new Signal(Rate, Seconds + 3);
        for (int bar = 0; bar < Bars; bar++)
        {
            double at = bar * Bar;
            var chord = Chords[bar];
            foreach (var note in chord[1..])
            {
                s.Mix(Pad(Dsp.Note(note)), at, 0.16);
            }
            s.Mix(Bass(Dsp.Note(chord[0] - 12)), at, 0.5);
            s.Mix(Bass(Dsp.Note(chord[0] - 12)), at + 2 * Beat, 0.38);
            foreach (var (beat, note) in Tune[bar])
            {
                s.Mix(Pluck(Rate, 1.6, Dsp.Note(note), (ulong)(bar * 16 + beat * 2 + 101), 0.9985).LowPass(3200).Shape(Hit(0.004, 0.45)), at + beat * Beat, 0.34);
            }
            for (int beat = 1; beat < 4; beat += 2)
            {
                s.Mix(Brush((ulong)(bar * 4 + beat + 300)), at + beat * Beat, 0.06);
            }
        }
        return s.FoldInto(Seconds);
    }

    // Two slightly detuned sines that swell in and out over a bar and a half, under a gentle low-pass.
    private static Signal Pad(double f)
    {
        double length = Bar + 1.6;
        var pad = Tone(Rate, length, f * 0.997, Swell(0.7, Bar - 0.9, 1.6)).Mix(Tone(Rate, length, f * 1.003, Swell(0.7, Bar - 0.9, 1.6)));
        return pad.Mix(Tone(Rate, length, f * 2, Swell(0.9, Bar - 1.1, 1.4)), gain: 0.12).LowPass(1800);
    }

    private static Signal Bass(double f) =>
        Tone(Rate, 1.4, f, Hit(0.012, 0.42)).Mix(Tone(Rate, 1.4, f * 2, Hit(0.01, 0.2)), gain: 0.25);

    private static Signal Brush(ulong seed) => Noise(Rate, 0.2, seed).BandPass(_ => 6000, 0.8).Shape(Swell(0.02, 0.01, 0.12));
}
