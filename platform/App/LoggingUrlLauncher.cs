namespace DipDye.Platform;

/// <summary>
/// Writes the address it was given to the log instead of opening it: demo runs and test hosts tap links like a
/// player, but must never start a browser on the desktop they run on.
/// </summary>
public sealed class LoggingUrlLauncher(EngineConsole console) : IUrlLauncher
{
    /// <summary>Set to 1 (the test script does) and every engine of the process only logs the addresses it would open.</summary>
    public const string NoBrowserVariable = "DIPDYE_NO_BROWSER";

    public void Open(Uri url) => console.Log("demo: would open URL " + WebUrl.ForLog(url));

    /// <summary>The launcher an engine starts with: this one under <see cref="NoBrowserVariable"/>, else the desktop's opener.</summary>
    public static IUrlLauncher ForProcess(EngineConsole console) =>
        Environment.GetEnvironmentVariable(NoBrowserVariable) == "1" ? new LoggingUrlLauncher(console) : new XdgOpenLauncher();
}
