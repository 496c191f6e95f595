/*
 * Starts the game without a display, once with --headless, which must boot and exit with 0, and
 * once without it, which must fail with a single helpful line.
 */
namespace DipDye.EndToEnd;

public class HeadlessTests
{
    [Fact]
    public void HeadlessRunsWithNoDisplayAndNoGraphicsAndQuitsCleanly()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dipdye-e2e-" + Guid.NewGuid().ToString("N")[..8]);
        var run = AppProcess.RunWithoutDisplay("--headless", "--data-dir", dir, "--quit-after-seconds", "1");
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        Assert.Contains("boot scene ready", run.log);
    }

    [Fact]
    public void WithoutADisplayTheWindowedGameSaysSoInOneLine()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dipdye-e2e-" + Guid.NewGuid().ToString("N")[..8]);
        var run = AppProcess.RunWithoutDisplay("--data-dir", dir, "--quit-after-seconds", "1");
        Assert.Equal(2, run.exitCode);
        // Blank lines are dropped first; a stack trace or a second message would fail here.
        var line = Assert.Single(run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The one line has to name the option that would have worked.
        Assert.Contains("--headless", line);
    }
}
