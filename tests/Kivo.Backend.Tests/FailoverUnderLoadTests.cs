using System.Text.RegularExpressions;
using Kivo.Backend.Testing;
using Kivo.Backend.Tests.Support;

namespace Kivo.Backend.Tests;

/// <summary>
/// The load program's 200 clients against the backends while a part of the service is killed: every event that
/// was acknowledged is stored exactly once afterwards.
/// </summary>
[Trait("Category", "Long")]
public sealed partial class FailoverUnderLoadTests
{
    // The load program stops itself after its own default of 300 s, finished or not: a run that takes 10-30 s here
    // must not be failed by a busy machine, only by a hang. This cap is for a program that does not stop.
    private static readonly TimeSpan Cap = TimeSpan.FromMinutes(6);

    [Fact]
    public async Task TheClusterLosesNoAcknowledgedEventWhenItsPrimaryAndABackendAreKilled()
    {
        LoadRun.Need("pg_autoctl");
        var environment = new Dictionary<string, string> { ["KIVO_BACKEND_DLL"] = BackendProcess.Dll };
        var up = await LoadRun.Run("bash", [Path.Combine(LoadRun.Root, "tools", "cluster", "up")], Cap, environment);
        Assert.True(up.Code == 0, "tools/cluster/up failed:\n" + up.Errors + up.Output);
        var folder = up.Output.Trim();
        try
        {
            var load = await LoadRun.Run("dotnet", [LoadRun.LoadDll, "--cluster", folder, "--events", "20000", "--kill-primary-at", "5000", "--kill-backend-at", "12000"], Cap);
            var report = load.Output + load.Errors;

            Assert.True(load.Code == 0, report);
            Assert.Matches(PrimaryKilled(), report);
            Assert.Matches(@"primary: +node(1|2) killed, node(?!\1)[12] the primary now", report);
            Assert.Contains("killed backend", report, StringComparison.Ordinal);
            Assert.Contains("answered:      20,000 acknowledged", report, StringComparison.Ordinal);
            // While there is no primary the backends say so with 503 and Retry-After; the killed one answers nothing.
            Assert.All(Retries().Match(report).Groups[1].Value.Split(", "), r => Assert.Matches(@"^\d+× (503 with Retry-After|no answer)$", r));
            Assert.Contains("503 with Retry-After", report, StringComparison.Ordinal);
            Assert.Contains("lost:          0 acknowledged events missing", report, StringComparison.Ordinal);
            Assert.Contains("exactly once:  yes", report, StringComparison.Ordinal);
        }
        finally
        {
            var down = await LoadRun.Run("bash", [Path.Combine(LoadRun.Root, "tools", "cluster", "down"), folder], Cap);
            Assert.True(down.Code == 0, "tools/cluster/down failed:\n" + down.Errors + down.Output);
        }
        Assert.False(Directory.Exists(folder), "down leaves no folder behind");
    }

    [Fact]
    public async Task SqliteLosesNoAcknowledgedEventWhenItsBackendIsKilledUnderLoad()
    {
        LoadRun.Need();

        var load = await LoadRun.Run("dotnet", [LoadRun.LoadDll, "--store", "sqlite", "--events", "20000", "--kill-backend-at", "6000"], Cap);
        var report = load.Output + load.Errors;

        Assert.True(load.Code == 0, report);
        Assert.Contains("killed backend", report, StringComparison.Ordinal);
        Assert.Contains("answered:      20,000 acknowledged", report, StringComparison.Ordinal);
        Assert.Contains("lost:          0 acknowledged events missing", report, StringComparison.Ordinal);
        Assert.Contains("exactly once:  yes", report, StringComparison.Ordinal);
    }

    [GeneratedRegex(@"retried \((.*)\), \d+ given up")]
    private static partial Regex Retries();

    [GeneratedRegex(@"killed primary +at [0-9.]+ s \(after 5,000 acknowledged\): no primary for [0-9.]+ s")]
    private static partial Regex PrimaryKilled();
}
