namespace DipDye.Platform.Raylib;

/// <summary>How the window host opens and when it stops.</summary>
public sealed record WindowHostOptions
{
    /// <summary>The size asked for; without one the window takes its last size, or the default shape fitted to the screen.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>Where the window's place, size and fullscreen state are kept between runs (none: not kept).</summary>
    public string? StateFile { get; init; }

    public string Title { get; init; } = "Dip & Dye";

    /// <summary>Folder of the GLSL files ("lit.vs", "lit.fs", …).</summary>
    public string ShaderDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "Shaders");

    /// <summary>Seconds of play after which the host closes the window.</summary>
    public double? QuitAfterSeconds { get; init; }

    /// <summary>A picture saved once the first frames have settled.</summary>
    public string? Screenshot { get; init; }

    public double ScreenshotAfterSeconds { get; init; } = 1.2;

    public bool Msaa { get; init; } = true;

    /// <summary>Every frame is one 1/60 s step and frames are not capped: play follows frames, not the wall clock (tests).</summary>
    public bool FixedStep { get; init; }

    /// <summary>Game seconds per real second (demo and tests): the window plays that much faster than real time.</summary>
    public double TimeScale { get; init; } = 1;

    /// <summary>Frames a second the window is held to whatever the game asks for (development and tests).</summary>
    public int? FrameRate { get; init; }

    /// <summary>Reads the mouse once a frame even where the window system's own events can be had (tests of that path).</summary>
    public bool PollPointer { get; init; }
}
