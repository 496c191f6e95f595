namespace DipDye.Game.Tests.Flow;

/// <summary>
/// A test's game run in a data folder of its own: disposing it ends the run, resets the game's statics and removes
/// the folder, so a test that fails half way leaves nothing behind.
/// </summary>
public sealed class FlowRunSlot(string name) : IDisposable
{
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "dipdye-" + name + "-" + Guid.NewGuid().ToString("N"));

    private FlowWorld? _run;

    /// <summary>A run started with <paramref name="levelsPassed"/> levels behind the player (see <see cref="FlowWorld.StartedAt"/>).</summary>
    public FlowWorld StartedAt(int levelsPassed, bool withAds = false) => Keep(FlowWorld.StartedAt(DataDir, levelsPassed, withAds));

    /// <summary>Takes a run started on <see cref="DataDir"/> to end with the test.</summary>
    public FlowWorld Keep(FlowWorld run)
    {
        _run = run;
        return run;
    }

    public void Dispose()
    {
        _run?.Dispose();
        GameHost.Reset();
        if (Directory.Exists(DataDir))
        {
            Directory.Delete(DataDir, recursive: true);
        }
    }
}
