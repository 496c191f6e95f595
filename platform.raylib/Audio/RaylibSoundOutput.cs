/*
 * Turns clip names into raylib sounds and music streams, reading files under one root folder. Open
 * is the way in and gives null when no device is usable. Short effects go through Load, which
 * caches them, and then through Effect, which picks a voice to play; loops are streamed and must
 * be fed by regular calls to Update. The pause flag covers both kinds, and Dispose releases
 * everything before closing the device, after which calls do nothing.
 */
using Raylib_cs;

namespace DipDye.Platform.Raylib;

/// <summary>
/// Plays the engine's sound through the window library's own audio. Effects are loaded on first use with a
/// few voices each, so quick repeats overlap instead of cutting each other off; loops stream from their files.
/// </summary>
internal sealed class RaylibSoundOutput : ISoundOutput
{
    private const int VoicesPerEffect = 4;

    private readonly string _root;
    private readonly EngineConsole _console;
    /// <summary>
    /// A null value records a clip that could not be loaded, so the disk is not searched again on
    /// each play.
    /// </summary>
    private readonly Dictionary<string, Effect?> _effects = new(StringComparer.Ordinal);
    private readonly Dictionary<SoundLoop, Music> _loops = [];
    /// <summary>
    /// Lines already logged. StartLoop does not remember failures, so without this a loop retried
    /// often would repeat its error each time.
    /// </summary>
    private readonly HashSet<string> _said = new(StringComparer.Ordinal);
    private bool _paused;
    private bool _closed;

    private RaylibSoundOutput(string root, EngineConsole console)
    {
        _root = root;
        _console = console;
    }

    /// <summary>Opens the default playback device; none when there is none to open or it would not open.</summary>
    public static RaylibSoundOutput? Open(string resourcesRoot, EngineConsole console)
    {
        if (!AudioDevices.Present())
        {
            return null;
        }
        // A device that fails to open would otherwise print the library's own warnings to the terminal.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib_cs.Raylib.InitAudioDevice();
        // Restored before the readiness check so that both ways out of this method leave warnings
        // switched on.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            return null;
        }
        return new RaylibSoundOutput(resourcesRoot, console);
    }

    /// <summary>
    /// Effects asked for during a pause are dropped, not queued, and their clip is not even loaded.
    /// </summary>
    public void Play(string clip, float volume)
    {
        if (_closed || _paused || Load(clip) is not { } effect)
        {
            return;
        }
        var voice = effect.Next();
        // Voices are reused and keep their last volume, so it is set before each play.
        Raylib_cs.Raylib.SetSoundVolume(voice, volume);
        Raylib_cs.Raylib.PlaySound(voice);
    }

    /// <summary>
    /// Starting a loop that is already running changes nothing, its volume included; SetLoopVolume
    /// does that.
    /// </summary>
    public void StartLoop(SoundLoop loop, float volume)
    {
        if (_closed || _loops.ContainsKey(loop) || FileOf(loop.clip) is not { } file)
        {
            return;
        }
        var music = Raylib_cs.Raylib.LoadMusicStream(file);
        if (!Raylib_cs.Raylib.IsMusicValid(music))
        {
            Say("sound: could not read " + file);
            return;
        }
        // Music is a struct, so the flag has to be set before the copy goes into the dictionary,
        // since Update works from that copy.
        music.Looping = true;
        Raylib_cs.Raylib.SetMusicVolume(music, volume);
        Raylib_cs.Raylib.PlayMusicStream(music);
        // A loop started during a pause is played and at once held, so it stays silent now and
        // SetPaused(false) can resume it with the rest.
        if (_paused)
        {
            Raylib_cs.Raylib.PauseMusicStream(music);
        }
        _loops[loop] = music;
    }

    public void SetLoopVolume(SoundLoop loop, float volume)
    {
        // A loop that never started, for example because its file is missing, is not in the
        // dictionary and is passed over.
        if (_loops.TryGetValue(loop, out var music))
        {
            Raylib_cs.Raylib.SetMusicVolume(music, volume);
        }
    }

    public void StopLoop(SoundLoop loop)
    {
        // Taken out of the dictionary before unloading, so Update and Dispose cannot touch a freed
        // stream.
        if (_loops.Remove(loop, out var music))
        {
            Raylib_cs.Raylib.StopMusicStream(music);
            Raylib_cs.Raylib.UnloadMusicStream(music);
        }
    }

    public void SetPaused(bool paused)
    {
        _paused = paused;
        foreach (var music in _loops.Values)
        {
            if (paused)
            {
                Raylib_cs.Raylib.PauseMusicStream(music);
            }
            else
            {
                Raylib_cs.Raylib.ResumeMusicStream(music);
            }
        }
        foreach (var effect in _effects.Values)
        {
            effect?.SetPaused(paused);
        }
    }

    /// <summary>
    /// Raylib refills a stream's buffer only in this call, so it has to run regularly, normally
    /// once a frame, or the loops run dry.
    /// </summary>
    public void Update()
    {
        foreach (var music in _loops.Values)
        {
            Raylib_cs.Raylib.UpdateMusicStream(music);
        }
    }

    public void Dispose()
    {
        if (_closed)
        {
            return;
        }
        // Makes a second Dispose harmless and turns away later Play and StartLoop calls; the other
        // methods then find empty collections.
        _closed = true;
        foreach (var music in _loops.Values)
        {
            Raylib_cs.Raylib.StopMusicStream(music);
            Raylib_cs.Raylib.UnloadMusicStream(music);
        }
        _loops.Clear();
        foreach (var effect in _effects.Values)
        {
            effect?.Unload();
        }
        _effects.Clear();
        // Comes last, because the streams and sounds belong to the open device and must be
        // released first.
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    private Effect? Load(string clip)
    {
        // A hit may hold null, meaning an earlier failure; a file added later is therefore not
        // noticed by this instance.
        if (_effects.TryGetValue(clip, out var known))
        {
            return known;
        }
        Effect? effect = null;
        if (FileOf(clip) is { } file)
        {
            var sound = Raylib_cs.Raylib.LoadSound(file);
            if (Raylib_cs.Raylib.IsSoundValid(sound))
            {
                effect = new Effect(sound);
            }
            else
            {
                Say("sound: could not read " + file);
            }
        }
        _effects[clip] = effect;
        return effect;
    }

    private string? FileOf(string clip)
    {
        // Order decides: with both step.wav and step.ogg present, the .wav is used.
        foreach (var extension in new[] { ".wav", ".ogg" })
        {
            var file = Path.Combine(_root, clip + extension);
            if (File.Exists(file))
            {
                return file;
            }
        }
        Say($"sound: no file for {clip} under {_root}; it stays silent");
        return null;
    }

    // A sound that cannot be had is said once; the game plays on without it.
    private void Say(string line)
    {
        if (_said.Add(line))
        {
            _console.LogError(line);
        }
    }

    /// <summary>One effect's sound and its aliases: voices sharing the samples, taken in turn.</summary>
    private sealed class Effect
    {
        /// <summary>
        /// Voice 0 owns the samples and the others are aliases of it, which is why Unload treats it
        /// apart.
        /// </summary>
        private readonly Raylib_cs.Sound[] _voices = new Raylib_cs.Sound[VoicesPerEffect];
        private int _next;

        public Effect(Raylib_cs.Sound sound)
        {
            _voices[0] = sound;
            for (int i = 1; i < _voices.Length; i++)
            {
                _voices[i] = Raylib_cs.Raylib.LoadSoundAlias(sound);
            }
        }

        public Raylib_cs.Sound Next()
        {
            // A free voice if there is one, else the one that has played longest.
            for (int i = 0; i < _voices.Length; i++)
            {
                // Searches from _next and wraps round. With _next = 2, voices 2 and 3 playing and
                // 0 free, k runs 2, 3, 0; voice 0 is returned and _next becomes 1.
                int k = (_next + i) % _voices.Length;
                if (!Raylib_cs.Raylib.IsSoundPlaying(_voices[k]))
                {
                    _next = (k + 1) % _voices.Length;
                    return _voices[k];
                }
            }
            // With all four voices busy, the caller's PlaySound restarts this one from the
            // beginning, cutting off what it was playing.
            var oldest = _voices[_next];
            _next = (_next + 1) % _voices.Length;
            return oldest;
        }

        public void SetPaused(bool paused)
        {
            foreach (var voice in _voices)
            {
                if (paused)
                {
                    Raylib_cs.Raylib.PauseSound(voice);
                }
                else
                {
                    Raylib_cs.Raylib.ResumeSound(voice);
                }
            }
        }

        public void Unload()
        {
            // Aliases go first, as they point at the samples that unloading voice 0 frees.
            for (int i = 1; i < _voices.Length; i++)
            {
                Raylib_cs.Raylib.UnloadSoundAlias(_voices[i]);
            }
            Raylib_cs.Raylib.UnloadSound(_voices[0]);
        }
    }
}
