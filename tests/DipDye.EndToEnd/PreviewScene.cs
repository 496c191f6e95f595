namespace DipDye.EndToEnd;

internal static class PreviewScene
{
    /// <summary>Plays one of the game's look-at scenes in a window of <paramref name="size"/>; returns its run and its screenshots' folder.</summary>
    public static (AppProcess.Result run, string shots) Run(string scene, string size)
    {
        var dir = Path.Combine(Path.GetTempPath(), "dipdye-e2e-" + scene + "-" + Guid.NewGuid().ToString("N")[..8]);
        var shots = Path.Combine(dir, "shots");
        var run = AppProcess.RunWindowed("--scene", scene, "--size", size, "--data-dir", dir, "--screenshots", shots);
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        return (run, shots);
    }
}
