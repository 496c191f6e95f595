namespace DipDye;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }

    public bool Reset { get; init; }

    public bool Headless { get; init; }

    public bool Demo { get; init; }

    /// <summary>With --demo: the demo player presses keys only, through the focus ring, and never the pointer.</summary>
    public bool DemoKeys { get; init; }

    /// <summary>Development shortcuts: Space passes a level, Q reloads the market's cards.</summary>
    public bool DevKeys { get; init; }

    public int Seed { get; init; } = 1;

    public int? QuitAfterLevels { get; init; }

    public double? QuitAfterSeconds { get; init; }

    public string? Screenshot { get; init; }

    public string? Screenshots { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>--size was given: the window takes that size instead of its last one or one fitted to the screen.</summary>
    public bool SizeGiven { get; init; }

    public string? RemoteConfig { get; init; }

    public bool DevBackend { get; init; }

    /// <summary>How much of the log the console mirrors: error, warning, info or debug.</summary>
    public string LogLevel { get; init; } = "warning";

    /// <summary>Game seconds per real second in a window (demo runs only).</summary>
    public double TimeScale { get; init; } = 1;

    /// <summary>With --demo: the window size the demo turns the window to when the market first opens (window tests).</summary>
    public (int Width, int Height)? DemoResize { get; init; }

    /// <summary>Frames a second the window is held to instead of the game's own rate (development and tests).</summary>
    public int? FrameRate { get; init; }

    /// <summary>Read the mouse once a frame, not from the window system's events (window tests of that path).</summary>
    public bool PollPointer { get; init; }

    /// <summary>Print frame times, allocations per frame at rest and the time to the first frame at quit.</summary>
    public bool FrameStats { get; init; }

    /// <summary>Log the heap's sizes after each level passed (memory tests and measurements).</summary>
    public bool MemoryLog { get; init; }

    /// <summary>"ar", "pt-BR" …: the game's language instead of the desktop's.</summary>
    public string? Language { get; init; }

    /// <summary>Window tests: every frame is 1/60 s of play, whatever the wall clock says, drawn as fast as the machine allows.</summary>
    public bool FixedStep { get; init; }

    /// <summary>"boot" normally; "test" starts the window tests' still scene.</summary>
    public string Scene { get; init; } = "boot";
}
