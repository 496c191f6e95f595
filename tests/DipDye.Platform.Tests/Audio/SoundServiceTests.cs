using System.Numerics;
using DipDye.Platform;
using DipDye.Platform.Tests.UI;

namespace DipDye.Platform.Tests.Audio;

public class SoundServiceTests
{
    private static Engine NewEngine() => new(new EngineOptions { Headless = true });

    private static RecordingSoundOutput Record(Engine e) => e.Sound.recording!;

    // Two asks for one effect, the second after a gap of real time: within 50 ms they are one sound.
    [Theory]
    [InlineData(0.0, 1)]
    [InlineData(0.016, 1)]
    [InlineData(0.049, 1)]
    [InlineData(0.050, 2)]
    [InlineData(0.2, 2)]
    public void RepeatsOfOneEffectWithin50MsMerge(double gap, int played)
    {
        var e = NewEngine();
        e.Step(1 / 60.0);
        e.Sound.Play("Sounds/tick");
        e.Step(gap);
        e.Sound.Play("Sounds/tick");
        Assert.Equal(played, Record(e).Played.Count());
    }

    [Fact]
    public void MergingCountsFromTheLastSoundPlayedSoSteadyTriggersStillSound()
    {
        var e = NewEngine();
        for (int i = 0; i < 10; i++)
        {
            e.Step(0.03);
            e.Sound.Play("Sounds/tick");
            e.Sound.Play("Sounds/other");
        }
        // Every 30 ms for 300 ms: every second ask plays, for each effect on its own.
        var cues = Record(e).Cues;
        Assert.Equal(5, cues.Count(c => c.Clip == "Sounds/tick"));
        Assert.Equal(5, cues.Count(c => c.Clip == "Sounds/other"));
        var times = cues.Where(c => c.Clip == "Sounds/tick").Select(c => c.Time).ToList();
        Assert.All(times.Zip(times.Skip(1)), p => Assert.True(p.Second - p.First >= SoundService.MergeSeconds - 1e-9));
    }

    [Fact]
    public void EffectsOffPlaysNothingAndLeavesTheMusicAlone()
    {
        var e = NewEngine();
        e.Sound.effectsOn = false;
        var loop = e.Sound.Loop("Music/game", 0.5f);
        Assert.False(e.Sound.Play("Sounds/dip"));
        Assert.Empty(Record(e).Played);
        Assert.Equal([SoundAction.LoopStart], Record(e).Cues.Select(c => c.Action));
        Assert.True(loop.isActive);
    }

    [Fact]
    public void MusicOffStopsTheLoopAndOnStartsItAgainWhileItIsStillWanted()
    {
        var e = NewEngine();
        var loop = e.Sound.Loop("Music/game", 0.5f);
        e.Sound.musicOn = false;
        e.Sound.musicOn = true;
        loop.Stop();
        e.Sound.musicOn = false;
        e.Sound.musicOn = true;
        Assert.Equal(
            [(SoundAction.LoopStart, 0.5f), (SoundAction.LoopStop, 0f), (SoundAction.LoopStart, 0.5f), (SoundAction.LoopStop, 0f)],
            Record(e).Cues.Select(c => (c.Action, c.Volume)));
        Assert.True(e.Sound.Play("Sounds/dip"));
    }

    [Fact]
    public void ALoopStartedWhileMusicIsOffWaitsSilentlyForTheSwitch()
    {
        var e = NewEngine();
        e.Sound.musicOn = false;
        var loop = e.Sound.Loop("Music/game");
        Assert.Empty(Record(e).Cues);
        e.Sound.musicOn = true;
        Assert.Equal(SoundAction.LoopStart, Assert.Single(Record(e).Cues).Action);
        Assert.Same(loop, Assert.Single(e.Sound.loops));
    }

    [Fact]
    public void TheSoundPausesWithTheApplicationAndDropsEffectsMeanwhile()
    {
        var e = NewEngine();
        e.Sound.Loop("Music/game");
        e.SetPaused(true);
        Assert.True(e.Sound.isPaused);
        Assert.False(e.Sound.Play("Sounds/dip"));
        e.SetPaused(false);
        Assert.True(e.Sound.Play("Sounds/dip"));
        Assert.Equal(
            [SoundAction.LoopStart, SoundAction.Pause, SoundAction.Resume, SoundAction.Play],
            Record(e).Cues.Select(c => c.Action));
    }

    [Fact]
    public void ADuckGlidesToItsLevelOverItsTimeAndBack()
    {
        var e = NewEngine();
        var loop = e.Sound.Loop("Music/game", 0.8f);
        e.Sound.musicVolume = 0.5f;
        loop.DuckTo(0.25f, 0.3f);
        var levels = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            e.Step(1 / 60.0);
            levels.Add(loop.duck);
        }
        Assert.Equal(levels.OrderByDescending(l => l), levels);
        Assert.True(levels[8] is > 0.25f and < 1f, $"half way the level is {levels[8]}");
        Assert.Equal(0.25f, levels[^1]);
        Assert.Equal(0.8f * 0.25f * 0.5f, Record(e).Cues[^1].Volume, 5);

        loop.DuckTo(1f, 0);
        Assert.Equal(0.8f * 0.5f, Record(e).Cues[^1].Volume, 5);
    }

    [Fact]
    public void ALoopPlayingOnTheStandInMovesToTheRealOutput()
    {
        var e = NewEngine();
        var standIn = Record(e);
        var loop = e.Sound.Loop("Music/game");
        var speakers = new RecordingSoundOutput(e.Time);
        e.Sound.UseOutput(speakers);
        Assert.Equal([SoundAction.LoopStart, SoundAction.LoopStop], standIn.Cues.Select(c => c.Action));
        Assert.Equal(SoundAction.LoopStart, Assert.Single(speakers.Cues).Action);
        Assert.Same(speakers, e.Sound.output);
        loop.Stop();
        Assert.Equal(SoundAction.LoopStop, speakers.Cues[^1].Action);
    }

    [Fact]
    public void ACanvasButtonClicksBeforeWhatItsPressSetsOffAndAToggleClicksToo()
    {
        var f = new CanvasFixture();
        f.Engine.Sound.buttonClick = "Sounds/click";
        var (button, _) = f.Button("buy", new Vector2(300, 300), new Vector2(200, 200));
        button.onClick.AddListener(() => f.Engine.Sound.Play("Sounds/chime"));
        var toggleGo = f.Box("switch", new Vector2(700, 300), new Vector2(200, 200)).gameObject;
        toggleGo.AddComponent<Toggle>();
        var disabled = f.Button("off", new Vector2(300, 900), new Vector2(200, 200)).button;
        disabled.interactable = false;

        f.Tap(new Vector2(300, 300));
        f.Engine.Step(0.1);
        f.Tap(new Vector2(700, 300));
        f.Engine.Step(0.1);
        f.Tap(new Vector2(300, 900));

        Assert.Equal(["Sounds/click", "Sounds/chime", "Sounds/click"], f.Engine.Sound.recording!.Played);
    }

    [Fact]
    public void EveryEffectPlayedIsOneLogLine()
    {
        var e = NewEngine();
        var lines = new List<string>();
        e.Console.LineWritten += l => lines.Add(l.Message);
        e.Sound.Play("Sounds/dip");
        e.Sound.Play("Sounds/dip");
        Assert.Equal(["sound: Sounds/dip"], lines);
    }
}
