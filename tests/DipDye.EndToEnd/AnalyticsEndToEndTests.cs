/*
 * Runs the built game as a separate headless process against an in-process backend, then reads
 * back the analytics events that backend stored. One test checks that a six-level demo leaves
 * exactly one event per level. The other plays a level while the backend is gone and expects the
 * event from the next run, which works only because both runs share a data folder.
 */
using System.Text.Json;
using Kivo.Backend;

namespace DipDye.EndToEnd;

/// <summary>The real game, headless and played by the demo player, against the real publisher backend.</summary>
public sealed class AnalyticsEndToEndTests
{
    [Fact]
    public async Task SixPlayedLevelsLeaveSixLevelEventsWithTheirMovesAndNoDuplicates()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dipdye-e2e-" + Guid.NewGuid().ToString("N"));
        await using var backend = await InProcessBackend.Start(Path.Combine(dir, "backend.db"));
        var run = AppProcess.RunWithoutDisplay(backend.GameEnvironment(), "--headless", "--demo", "--dev-backend", "--quit-after-levels", "6", "--data-dir", Path.Combine(dir, "game"));
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);

        var stored = await backend.Get(BackendService.Analytics, "events");
        var levels = stored.Where(e => e.GetProperty("event_type").GetString() == "level_event").ToArray();
        // Event data is an array of key/value objects, so an entry with key "progress" and value
        // "3" gives "3". Single throws when a key is missing or repeated, which fails the test.
        string Param(JsonElement e, string key) => e.GetProperty("event_data").EnumerateArray().Single(p => p.GetProperty("key").GetString() == key).GetProperty("value").GetString()!;

        Assert.Equal(6, levels.Length);
        // Order sorts these as text, which matches number order only for single digits; with ten
        // levels "10" would come before "2".
        Assert.Equal(["1", "2", "3", "4", "5", "6"], levels.Select(e => Param(e, "progress")).Order());
        Assert.All(levels, e => Assert.True(int.Parse(Param(e, "move_count"), System.Globalization.CultureInfo.InvariantCulture) > 0));
        Assert.Equal(levels.Length, levels.Select(e => Param(e, "level") + "/" + Param(e, "progress")).Distinct().Count());
        // Covers every stored event, not just the level events, so any event stored twice under
        // one id fails here.
        Assert.Equal(stored.Length, stored.Select(e => e.GetProperty("event_id").GetString()).Distinct().Count());
    }

    // The backend is on this machine, so the events one run could not deliver reach it in the next, network or none.
    [Fact]
    public async Task EventsARunCouldNotDeliverReachTheDevBackendInTheNextRun()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dipdye-e2e-later-" + Guid.NewGuid().ToString("N")[..8]);
        var game = Path.Combine(dir, "game");
        Dictionary<string, string> down;
        await using (var gone = await InProcessBackend.Start(Path.Combine(dir, "gone.db")))
        {
            // Only the settings outlive this block: the backend is disposed at its end, so the
            // first run is pointed at an address where it no longer answers.
            down = gone.GameEnvironment();
        }
        var first = AppProcess.RunWithoutDisplay(down, "--headless", "--demo", "--dev-backend", "--quit-after-levels", "1", "--data-dir", game);
        Assert.True(first.exitCode == 0, first.stdout + first.stderr);

        await using var backend = await InProcessBackend.Start(Path.Combine(dir, "backend.db"), o => o.NeedsConsent = false);
        // Without --demo this run is not played, and its backend starts on a new database, so the
        // level event found below has to come from the first run's data folder.
        var second = AppProcess.RunWithoutDisplay(backend.GameEnvironment(), "--headless", "--dev-backend", "--quit-after-seconds", "3", "--data-dir", game);
        Assert.True(second.exitCode == 0, second.stdout + second.stderr);

        var stored = await backend.Get(BackendService.Analytics, "events");
        Assert.Single(stored, e => e.GetProperty("event_type").GetString() == "level_event");
    }
}
