namespace DipDye.Platform.Raylib;

/// <summary>
/// Whether this machine has somewhere to play sound, found without opening anything: a sound server's socket
/// (PulseAudio or PipeWire) or an ALSA playback device. Asking the audio library instead would have it try
/// every backend, fill the terminal with their complaints, and on some machines open a null device.
/// </summary>
public static class AudioDevices
{
    /// <summary>Set to 1 to play silently whatever the machine has.</summary>
    public const string SilenceVariable = "DIPDYE_NO_AUDIO";

    public static bool Present() => Present(Environment.GetEnvironmentVariable, File.Exists, Directory.Exists, Directory.GetFiles);

    internal static bool Present(Func<string, string?> env, Func<string, bool> fileExists, Func<string, bool> dirExists, Func<string, string[]> filesIn)
    {
        if (env(SilenceVariable) == "1")
        {
            return false;
        }
        if (!string.IsNullOrEmpty(env("PULSE_SERVER")))
        {
            return true;
        }
        if (env("XDG_RUNTIME_DIR") is { Length: > 0 } runtime
            && (fileExists(Path.Combine(runtime, "pulse", "native")) || fileExists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }
        // ALSA names its playback devices pcmC<card>D<device>p.
        const string alsa = "/dev/snd";
        return dirExists(alsa) && filesIn(alsa).Any(f => Path.GetFileName(f) is var name && name.StartsWith("pcmC", StringComparison.Ordinal) && name.EndsWith('p'));
    }
}
