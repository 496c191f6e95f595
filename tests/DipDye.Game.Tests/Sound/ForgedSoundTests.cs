/*
 * Decodes the WAV file of each clip in GameSounds.All and checks its format, peak, length and
 * clean ends. Two further tests look at the set as a whole: how far the loudness of the clips lies
 * apart, and whether files and names match one to one.
 */
using DipDye.AssetForge.Sound;

namespace DipDye.Game.Tests.Sound;

/// <summary>The committed sound files, read back as the game's players get them.</summary>
public class ForgedSoundTests
{
    public static TheoryData<string> Clips() => [.. GameSounds.All];

    private static WavFile.Contents Read(string clip) => WavFile.Read(File.ReadAllBytes(Path.Combine(AuthoredResources.Root, clip + ".wav")));

    /// <summary>
    /// Relative to 16-bit full scale: 32768 gives 0 dB, 16384 about -6, and silence negative
    /// infinity.
    /// </summary>
    private static double Decibels(double level) => 20 * Math.Log10(level / 32768.0);

    /// <summary>
    /// The cast to int matters: Math.Abs on the short -32768 would throw, as 32768 does not fit a
    /// short.
    /// </summary>
    private static double PeakDecibels(short[] s) => Decibels(s.Max(x => Math.Abs((int)x)));

    private static double RmsDecibels(short[] s) => Decibels(Math.Sqrt(s.Average(x => (double)x * x)));

    [Theory]
    [MemberData(nameof(Clips))]
    public void EverySoundIs16BitMonoPcmThatNeverReachesMinusOneDecibel(string clip)
    {
        var wav = Read(clip);
        Assert.Equal((1, 16), (wav.Channels, wav.BitsPerSample));
        Assert.InRange(wav.SampleRate, 22050, 48000);
        Assert.True(PeakDecibels(wav.Samples) < -1, $"{clip} peaks at {PeakDecibels(wav.Samples):0.00} dBFS");
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void EffectsLastUnderASecondAndTheMusicIsALoopOfSeveralBars(string clip)
    {
        var wav = Read(clip);
        if (clip == GameSounds.GameMusic)
        {
            Assert.InRange(wav.Seconds, 8, 30);
            // The loop's end runs into its start: the last sample is as near the first as neighbours are inside it.
            var s = wav.Samples;
            // Subtracting shorts gives an int, so even a step of 65535 does not overflow.
            int largestStep = Enumerable.Range(1, s.Length - 1).Max(i => Math.Abs(s[i] - s[i - 1]));
            Assert.True(Math.Abs(s[^1] - s[0]) <= largestStep, $"the seam jumps by {Math.Abs(s[^1] - s[0])}");
        }
        else
        {
            Assert.InRange(wav.Seconds, 0.01, 0.999);
            // No effect starts or stops with a click.
            Assert.InRange(Math.Abs((int)wav.Samples[0]), 0, 64);
            // A level of 64 is about -54 dB against full scale.
            Assert.InRange(Math.Abs((int)wav.Samples[^1]), 0, 64);
        }
    }

    [Fact]
    public void NoSoundIsMuchLouderThanAnother()
    {
        var levels = GameSounds.All.ToDictionary(c => c, c => RmsDecibels(Read(c).Samples));
        var loudest = levels.MaxBy(p => p.Value);
        var softest = levels.MinBy(p => p.Value);
        // A gap of 6 dB means the loudest clip has about twice the RMS level of the softest.
        Assert.True(loudest.Value - softest.Value <= 6, $"{loudest.Key} ({loudest.Value:0.0} dB) against {softest.Key} ({softest.Value:0.0} dB)");
    }

    [Fact]
    public void TheResourcesHoldASoundForEveryNameTheGamePlaysAndNoOther()
    {
        // The folders are listed without a filter, so a stray file of any type fails the test too.
        // Backslashes are turned round to match the clip names on Windows.
        var files = new[] { "Sounds", "Music" }
            .SelectMany(d => Directory.GetFiles(Path.Combine(AuthoredResources.Root, d)))
            .Select(f => Path.GetRelativePath(AuthoredResources.Root, f).Replace('\\', '/'));
        Assert.Equal(GameSounds.All.Select(c => c + ".wav").Order(), files.Order());
    }
}
