using DipDye.Platform;

namespace DipDye;

/// <summary>Logs when the application quits, so the window tests can see a clean close.</summary>
public sealed class QuitReporter : Component
{
    protected override void OnApplicationQuit() => Debug.Log("application quit cleanly");
}
