/*
 * Runs six demo levels in a separate process that reports to a backend hosted by the test, then
 * reads back what the backend stored. The backend starts first, because the game receives its
 * settings through environment variables.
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
        // Event data is a list of key/value pairs; Single makes a missing or repeated key fail the
        // test.
        string Param(JsonElement e, string key) => e.GetProperty("event_data").EnumerateArray().Single(p => p.GetProperty("key").GetString() == key).GetProperty("value").GetString()!;

        Assert.Equal(6, levels.Length);
        // The values sort as text, which matches number order only for single digits: "10" would
        // come before "2".
        Assert.Equal(["1", "2", "3", "4", "5", "6"], levels.Select(e => Param(e, "progress")).Order());
        Assert.All(levels, e => Assert.True(int.Parse(Param(e, "move_count"), System.Globalization.CultureInfo.InvariantCulture) > 0));
        Assert.Equal(levels.Length, levels.Select(e => Param(e, "level") + "/" + Param(e, "progress")).Distinct().Count());
        // Checks every stored event, not just the level ones, so an event stored twice under one
        // id is caught.
        Assert.Equal(stored.Length, stored.Select(e => e.GetProperty("event_id").GetString()).Distinct().Count());
    }
}
