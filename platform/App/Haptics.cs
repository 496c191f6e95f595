namespace DipDye.Platform;

/// <summary>Desktop stand-in for the phone's haptic engine: each haptic is one log line, so tests and logs show it played.</summary>
public sealed class Haptics
{
    private readonly EngineConsole _console;

    internal Haptics(EngineConsole console) => _console = console;

    public int PlayedCount { get; private set; }

    public HapticType? LastPlayed { get; private set; }

    public void Play(HapticType type)
    {
        PlayedCount++;
        LastPlayed = type;
        _console.Log($"Haptic: {type}");
    }
}
