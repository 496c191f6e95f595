namespace DipDye.Platform;

/// <summary>
/// A clip looping until stopped (the game's music). Its own volume, times a duck level that glides when an
/// advert or a dialogue wants it quieter, times the service's music volume, is what the output plays at.
/// </summary>
public sealed class SoundLoop
{
    private readonly SoundService _service;
    private float _volume;
    private float _duckFrom = 1f;
    private float _duckTo = 1f;
    private double _duckSeconds;
    private double _duckElapsed;

    internal SoundLoop(SoundService service, string clip, float volume, float fadeInSeconds)
    {
        _service = service;
        this.clip = clip;
        _volume = Math.Clamp(volume, 0f, 1f);
        if (fadeInSeconds > 0)
        {
            duck = _duckFrom = 0f;
            _duckSeconds = fadeInSeconds;
        }
    }

    public string clip { get; }

    /// <summary>Until <see cref="Stop"/>: the loop is wanted, and sounds whenever music is on and nothing pauses it.</summary>
    public bool isActive { get; internal set; } = true;

    /// <summary>The output is playing it now.</summary>
    internal bool started { get; set; }

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            _service.Refresh(this);
        }
    }

    /// <summary>The duck level right now: 1 is full, 0 silent.</summary>
    public float duck { get; private set; } = 1f;

    /// <summary>The level the duck is gliding to.</summary>
    public float duckTarget => _duckTo;

    /// <summary>Glides the duck level to <paramref name="level"/> over <paramref name="seconds"/> of unscaled time (at once for 0).</summary>
    public SoundLoop DuckTo(float level, float seconds)
    {
        _duckFrom = duck;
        _duckTo = Math.Clamp(level, 0f, 1f);
        _duckSeconds = Math.Max(0, seconds);
        _duckElapsed = 0;
        if (_duckSeconds <= 0)
        {
            duck = _duckTo;
            _service.Refresh(this);
        }
        return this;
    }

    public void Stop() => _service.Stop(this);

    internal float Mixed(float musicVolume) => _volume * duck * musicVolume;

    /// <summary>Moves the glide on; true when the level changed.</summary>
    internal bool Advance(double dt)
    {
        if (duck == _duckTo)
        {
            return false;
        }
        _duckElapsed += dt;
        double t = _duckSeconds <= 0 ? 1 : Math.Min(1, _duckElapsed / _duckSeconds);
        duck = t >= 1 ? _duckTo : (float)(_duckFrom + (_duckTo - _duckFrom) * t);
        return true;
    }
}
