namespace DipDye.Platform;

/// <summary>
/// Where the sound service's requests end up: the window host's speakers, or a stand-in that only records
/// them. Clips are resource paths without an extension ("Sounds/dip"); volumes are 0 to 1, already mixed.
/// </summary>
public interface ISoundOutput : IDisposable
{
    /// <summary>Plays a clip once, over whatever else is playing.</summary>
    void Play(string clip, float volume);

    /// <summary>Starts a clip looping without end until <see cref="StopLoop"/>.</summary>
    void StartLoop(SoundLoop loop, float volume);

    void SetLoopVolume(SoundLoop loop, float volume);

    void StopLoop(SoundLoop loop);

    /// <summary>Holds everything where it is (the application went to the background) or lets it go on.</summary>
    void SetPaused(bool paused);

    /// <summary>Once a frame: streamed clips are fed here.</summary>
    void Update();
}
