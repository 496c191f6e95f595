namespace DipDye.Platform;

/// <summary>
/// The game's sound: effects played once, loops for music, a volume and an on switch for each, and a pause
/// that follows the application's. The same effect asked for again within <see cref="MergeSeconds"/> of its
/// last play is merged into it, so fast taps do not stack. Until a host brings speakers
/// (<see cref="UseOutput"/>) everything goes to a <see cref="RecordingSoundOutput"/>.
/// </summary>
public sealed class SoundService
{
    /// <summary>Repeats of one effect closer than this (unscaled seconds) play once.</summary>
    public const double MergeSeconds = 0.05;

    private readonly Engine _engine;
    private readonly Dictionary<string, double> _lastPlayed = new(StringComparer.Ordinal);
    private readonly List<SoundLoop> _loops = [];
    private bool _effectsOn = true;
    private bool _musicOn = true;
    private float _effectsVolume = 1f;
    private float _musicVolume = 1f;
    private bool _paused;

    internal SoundService(Engine engine)
    {
        _engine = engine;
        output = new RecordingSoundOutput(engine.Time);
    }

    public ISoundOutput output { get; private set; }

    /// <summary>The stand-in's record, when the output is the stand-in.</summary>
    public RecordingSoundOutput? recording => output as RecordingSoundOutput;

    /// <summary>The clip every canvas button and toggle plays when clicked; none plays nothing.</summary>
    public string? buttonClick { get; set; }

    public bool effectsOn
    {
        get => _effectsOn;
        set => _effectsOn = value;
    }

    /// <summary>Off silences every loop at once; on brings back the loops still wanted, from their start.</summary>
    public bool musicOn
    {
        get => _musicOn;
        set
        {
            if (_musicOn == value)
            {
                return;
            }
            _musicOn = value;
            foreach (var loop in _loops)
            {
                Refresh(loop);
            }
        }
    }

    public float effectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Math.Clamp(value, 0f, 1f);
    }

    public float musicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Math.Clamp(value, 0f, 1f);
            foreach (var loop in _loops)
            {
                Refresh(loop);
            }
        }
    }

    public bool isPaused => _paused;

    /// <summary>The loops still wanted.</summary>
    public IReadOnlyList<SoundLoop> loops => _loops;

    /// <summary>Hands the sound to a real output; the loops that play carry over to it.</summary>
    public void UseOutput(ISoundOutput next)
    {
        foreach (var loop in _loops)
        {
            if (loop.started)
            {
                output.StopLoop(loop);
                loop.started = false;
            }
        }
        output = next;
        if (_paused)
        {
            output.SetPaused(true);
        }
        foreach (var loop in _loops)
        {
            Refresh(loop);
        }
    }

    /// <summary>Plays an effect once; false when it was merged into the same effect just played, switched off or paused.</summary>
    public bool Play(string clip, float volume = 1f)
    {
        if (!_effectsOn || _paused || string.IsNullOrEmpty(clip))
        {
            return false;
        }
        double now = _engine.Time.unscaledTimeAsDouble;
        if (_lastPlayed.TryGetValue(clip, out var last) && now - last < MergeSeconds - GameTime.WaitTolerance)
        {
            return false;
        }
        _lastPlayed[clip] = now;
        output.Play(clip, Math.Clamp(volume, 0f, 1f) * _effectsVolume);
        _engine.Console.Log("sound: " + clip);
        return true;
    }

    /// <summary>The button click, when one is set.</summary>
    public bool PlayButtonClick() => buttonClick is { } clip && Play(clip);

    /// <summary>Starts a loop, rising from silence over <paramref name="fadeInSeconds"/>; it sounds while music is on, until stopped.</summary>
    public SoundLoop Loop(string clip, float volume = 1f, float fadeInSeconds = 0f)
    {
        var loop = new SoundLoop(this, clip, volume, fadeInSeconds);
        _loops.Add(loop);
        _engine.Console.Log("music: " + clip);
        Refresh(loop);
        return loop;
    }

    internal void Stop(SoundLoop loop)
    {
        if (!loop.isActive)
        {
            return;
        }
        loop.isActive = false;
        _loops.Remove(loop);
        if (loop.started)
        {
            output.StopLoop(loop);
            loop.started = false;
        }
        _engine.Console.Log("music: stopped " + loop.clip);
    }

    /// <summary>Brings the output in line with what the loop wants: playing or not, and at which level.</summary>
    internal void Refresh(SoundLoop loop)
    {
        bool wanted = loop.isActive && _musicOn;
        if (wanted && !loop.started)
        {
            loop.started = true;
            output.StartLoop(loop, loop.Mixed(_musicVolume));
        }
        else if (!wanted && loop.started)
        {
            loop.started = false;
            output.StopLoop(loop);
        }
        else if (loop.started)
        {
            output.SetLoopVolume(loop, loop.Mixed(_musicVolume));
        }
    }

    internal void SetPaused(bool paused)
    {
        if (_paused == paused)
        {
            return;
        }
        _paused = paused;
        output.SetPaused(paused);
    }

    /// <summary>Once a frame: ducks glide, streams are fed.</summary>
    internal void Update()
    {
        double dt = _engine.Time.unscaledDeltaTime;
        for (int i = 0; i < _loops.Count; i++)
        {
            var loop = _loops[i];
            if (loop.Advance(dt) && loop.started)
            {
                output.SetLoopVolume(loop, loop.Mixed(_musicVolume));
            }
        }
        output.Update();
    }

    /// <summary>At quit: every loop stops and the output lets go of its device.</summary>
    internal void Shutdown()
    {
        foreach (var loop in _loops.ToArray())
        {
            Stop(loop);
        }
        output.Dispose();
    }
}
