namespace DipDye.Platform;

/// <summary>What the host tells the engine at start: where things live and how it runs.</summary>
public sealed record EngineOptions
{
    /// <summary>Folder holding the authored resources ("Levels/Level0.json", "1024Textures/...png").</summary>
    public string ResourcesRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The persistent data folder (stores, logs, archives).</summary>
    public string DataDirectory { get; init; } = DefaultDataDirectory();

    public bool Headless { get; init; }

    public string Version { get; init; } = "1.0.0";

    public string Identifier { get; init; } = "com.dipdye.game";

    /// <summary>Screen size in pixels the cameras and canvas map to.</summary>
    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg))
        {
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(xdg, "dip-and-dye");
    }
}
