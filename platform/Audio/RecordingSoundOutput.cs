namespace DipDye.Platform;

/// <summary>
/// The output of runs without speakers (headless, or no audio device): plays nothing and keeps every request
/// with its time, so tests can see which sounds played and when.
/// </summary>
public sealed class RecordingSoundOutput : ISoundOutput
{
    // A long silent run keeps the most recent requests; the oldest half goes when the list is full.
    private const int Capacity = 100_000;

    private readonly GameTime _time;
    private readonly List<SoundCue> _cues = [];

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
        if (_cues.Count >= Capacity)
        {
            _cues.RemoveRange(0, Capacity / 2);
        }
        _cues.Add(new SoundCue(action, clip, volume, _time.unscaledTimeAsDouble, _time.frameCount));
    }
}
