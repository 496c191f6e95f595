/*
 * Runs the check for a sound device against machines made up from strings, so the result doesn't
 * depend on the computer running the tests. A sound server socket, a named server or an ALSA
 * playback node counts as a device; a capture node or a control file alone doesn't.
 */
using DipDye.Platform.Raylib;

namespace DipDye.Platform.Raylib.Tests.Audio;

public class AudioDevicesTests
{
    // A machine described by its variables ("NAME=value;…") and its files ("path;…").
    [Theory]
    [InlineData("", "", false)]
    [InlineData("XDG_RUNTIME_DIR=/run/user/1000", "", false)]
    [InlineData("XDG_RUNTIME_DIR=/run/user/1000", "/run/user/1000/pulse/native", true)]
    [InlineData("XDG_RUNTIME_DIR=/run/user/1000", "/run/user/1000/pipewire-0", true)]
    [InlineData("PULSE_SERVER=tcp:10.0.0.2", "", true)]
    [InlineData("", "/dev/snd/controlC0;/dev/snd/timer", false)]
    [InlineData("", "/dev/snd/controlC0;/dev/snd/pcmC0D0c", false)]
    [InlineData("", "/dev/snd/controlC0;/dev/snd/pcmC0D0p", true)]
    [InlineData("DIPDYE_NO_AUDIO=1;XDG_RUNTIME_DIR=/run/user/1000", "/run/user/1000/pulse/native;/dev/snd/pcmC0D0p", false)]
    [InlineData("DIPDYE_NO_AUDIO=0", "/dev/snd/pcmC0D0p", true)]
    public void ADeviceIsASoundServerSocketOrAnAlsaPlaybackDevice(string variables, string files, bool present)
    {
        // Splitting at the first equals sign only keeps any later one in the value.
        var env = variables.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);
        var paths = files.Split(';', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        // A directory exists here when a listed file lies directly in it: /dev/snd/timer makes
        // /dev/snd exist, but not /dev.
        bool found = AudioDevices.Present(
            name => env.GetValueOrDefault(name),
            paths.Contains,
            dir => paths.Any(p => Path.GetDirectoryName(p) == dir),
            dir => [.. paths.Where(p => Path.GetDirectoryName(p) == dir)]);
        Assert.Equal(present, found);
    }
}
