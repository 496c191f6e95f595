/*
 * Plays one level to get a data folder past the first-start screens, then starts again with
 * --frame-stats and reads the report printed at quit.
 */
using System.Text.RegularExpressions;

namespace DipDye.EndToEnd;

public class FrameStatsTests
{
    [Fact]
    public void ALevelAtRestAllocatesNothingPerFrameAndTheRunSaysSoAtQuit()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dipdye-e2e-stats-" + Guid.NewGuid().ToString("N")[..8]);
        // Past the consent and the first level, so the next start sits at a level.
        var first = AppProcess.RunWithoutDisplay("--headless", "--demo", "--quit-after-levels", "1", "--data-dir", dir);
        Assert.True(first.exitCode == 0, first.stdout + first.stderr);

        // No --demo here: nobody plays, so the level stays at rest while its frames are measured.
        var run = AppProcess.RunWithoutDisplay("--headless", "--quit-after-seconds", "15", "--frame-stats", "--data-dir", dir);

        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        // Timings depend on the machine, so only their format is checked; the allocation figure
        // below must match exactly.
        Assert.Matches(new Regex(@"frame stats: \d+ settled frames of \d+: median [\d.]+ ms, p99 [\d.]+ ms, max [\d.]+ ms"), run.stdout);
        Assert.Contains("frame stats: 0 B allocated per frame over 600 frames of a level at rest", run.stdout);
        Assert.Matches(new Regex(@"frame stats: first frame shown [\d.]+ s after the start"), run.stdout);
    }
}
