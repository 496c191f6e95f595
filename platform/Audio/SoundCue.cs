namespace DipDye.Platform;

public enum SoundAction
{
    Play,
    LoopStart,
    LoopVolume,
    LoopStop,
    Pause,
    Resume,
}

/// <summary>One request a sound output received, with the engine's unscaled time and frame it came in.</summary>
public readonly record struct SoundCue(SoundAction Action, string Clip, float Volume, double Time, int Frame);
