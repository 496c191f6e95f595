using System.Globalization;
using System.Numerics;
using DipDye.Game.Tests.Play;
using DipDye.Platform;

namespace DipDye.Game.Tests.Sound;

/// <summary>A level played through taps in hint mode, with the sounds each tap sets off and when.</summary>
public class LevelSoundTests
{
    // The solution of TestLevels.OneStencil with one tap the turn rule refuses; "bucket N" or "stencil".
    private static readonly string[] Taps = ["bucket 0", "stencil", "bucket 0", "bucket 1", "stencil"];

    // Tap number -> each sound "clip@seconds after the tap" it sets off, in order. With the default timings a dip's
    // splash comes 0.3 s after its droplets, which fall on the frame after the tap; a stencil's pieces meet the egg
    // (or leave it) after its flight of 0.2 s; the last stencil's 0.6 s of animation end in the passing comparison.
    public static TheoryData<int, string> MoveSounds() => new()
    {
        { 0, "Dip@0 Splash@0.316" },
        { 1, "StencilOn@0 StencilSnap@0.2" },
        { 2, "Refusal@0" },
        { 3, "Dip@0 Splash@0.316" },
        { 4, "StencilOff@0 StencilSnap@0.2 ConfettiPop@0.62 LevelPassed@0.62" },
    };

    private sealed class Played(PlayWorld w)
    {
        public List<(string Clip, double At)> Since(double t0) =>
            [.. w.Engine.Sound.recording!.Cues.Where(c => c.Action == SoundAction.Play && c.Time >= t0).Select(c => (c.Clip["Sounds/".Length..], c.Time - t0))];
    }

    private static (PlayWorld w, LevelController lc) Start()
    {
        var w = new PlayWorld();
        w.Engine.Create("Game Audio").AddComponent<GameSceneAudio>();
        var lc = w.Start(TestLevels.OneStencil(), hint: true);
        return (w, lc);
    }

    /// <summary>Taps the piece and waits for the level to be idle again; returns the engine time the tap was taken at.</summary>
    private static double Tap(PlayWorld w, LevelController lc, string piece)
    {
        var at = piece == "stencil"
            ? lc.stencilManager!.stencils[0].IsStencilApplied ? lc.eggController!.transform.position + new Vector3(0, 0.4f, 0) : lc.stencilManager.stencils[0].transform.position
            : lc.paintBuckets[int.Parse(piece[^1..], CultureInfo.InvariantCulture)].transform.position + new Vector3(0, 0.6f, 0);
        // Input queued now is taken at the start of the next frame.
        double t0 = w.Engine.Time.unscaledTimeAsDouble + PlayWorld.Frame;
        w.Tap(at);
        w.Settle();
        w.Frames(40);
        return t0;
    }

    [Theory]
    [MemberData(nameof(MoveSounds))]
    public void EachTapSoundsAtItsMoments(int tap, string expected)
    {
        var (w, lc) = Start();
        using var _ = w;
        var played = new Played(w);
        for (int i = 0; i < tap; i++)
        {
            Tap(w, lc, Taps[i]);
        }
        var sounds = played.Since(Tap(w, lc, Taps[tap]));

        var wanted = expected.Split(' ').Select(e => e.Split('@')).Select(p => (Clip: p[0], At: double.Parse(p[1], CultureInfo.InvariantCulture))).ToList();
        Assert.Equal(wanted.Select(s => s.Clip), sounds.Select(s => s.Clip));
        foreach (var (want, got) in wanted.Zip(sounds))
        {
            // Within two frames: a routine's wait ends on the frame that passes it.
            Assert.True(Math.Abs(got.At - want.At) <= 2.5 * PlayWorld.Frame, $"{want.Clip} at {got.At:0.000} s, not {want.At} s");
        }
        Assert.Equal(tap == Taps.Length - 1, lc.isLevelComplete);
    }

    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, true, false)]
    public void VibrationOffSilencesHapticsOnlyAndSoundOffSilencesOnlyTheSounds(bool vibrationOff, bool soundOff, bool haptics, bool sounds)
    {
        var (w, lc) = Start();
        using var _ = w;
        var player = w.Igniter.playerData.Model;
        player.VibrationDisabled = vibrationOff;
        player.SoundDisabled = soundOff;
        GameSettings.ApplySoundSwitches(w.Engine, player);
        foreach (var tap in Taps)
        {
            Tap(w, lc, tap);
        }
        Assert.True(lc.isLevelComplete);
        Assert.Equal(haptics, w.Engine.Application.haptics.PlayedCount > 0);
        Assert.Equal(sounds, w.Engine.Sound.recording!.Played.Any());
        // The music is its own switch.
        Assert.Single(w.Engine.Sound.loops);
    }
}
