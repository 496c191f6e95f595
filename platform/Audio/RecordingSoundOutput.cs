namespace DipDye.Platform;

/// <summary>
/// The output of runs without speakers (headless, or no audio device): plays nothing and keeps the recent
/// requests with their times, so tests can see which sounds played and when.
/// </summary>
public sealed class RecordingSoundOutput : ISoundOutput
{
    /// <summary>Requests kept: a level makes a few dozen, and a long silent run must not grow with every one.</summary>
    public const int Capacity = 4096;

    private readonly GameTime _time;
    private readonly RecentItems<SoundCue> _cues = new(Capacity);

    public RecordingSoundOutput(GameTime time) => _time = time;

    public IReadOnlyList<SoundCue> Cues => _cues;

    /// <summary>The clips played once, in order.</summary>
    public IEnumerable<string> Played => _cues.Where(c => c.Action == SoundAction.Play).Select(c => c.Clip);

    public void Clear() => _cues.Clear();

    public void Play(string clip, float volume) => Add(SoundAction.Play, clip, volume);

    public void StartLoop(SoundLoop loop, float volume) => Add(SoundAction.LoopStart, loop.clip, volume);

    public void SetLoopVolume(SoundLoop loop, float volume) => Add(SoundAction.LoopVolume, loop.clip, volume);

    public void StopLoop(SoundLoop loop) => Add(SoundAction.LoopStop, loop.clip, 0);

    public void SetPaused(bool paused) => Add(paused ? SoundAction.Pause : SoundAction.Resume, "", 0);

    public void Update()
    {
    }

    public void Dispose()
    {
    }

    private void Add(SoundAction action, string clip, float volume)
    {
        _cues.Add(new SoundCue(action, clip, volume, _time.unscaledTimeAsDouble, _time.frameCount));
    }
}
