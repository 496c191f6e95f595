using System.Diagnostics;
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
        var (backend, listeners) = BackendHost.Build([], o =>
        {
            o.Host = "127.0.0.1";
            o.ConsentPort = o.ConfigPort = o.CrossPromoPort = o.AnalyticsPort = 0;
            o.Database = Path.Combine(dir, "backend.db");
        });
        await backend.StartAsync(TestContext.Current.CancellationToken);
        try
        {
            var app = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "dipdye.dll"),
                "--headless", "--demo", "--dev-backend", "--quit-after-levels", "6", "--data-dir", Path.Combine(dir, "game")])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            app.Environment["KIVO_LOCAL_SERVER_HOST"] = "127.0.0.1";
            foreach (var (service, variable) in new[] { (BackendService.Consent, "KIVO_LOCAL_CONSENT_PORT"), (BackendService.Config, "KIVO_LOCAL_CONFIG_PORT"), (BackendService.CrossPromo, "KIVO_LOCAL_CROSS_PROMO_PORT"), (BackendService.Analytics, "KIVO_LOCAL_ANALYTICS_PORT") })
            {
                app.Environment[variable] = BackendHost.PortOf(listeners, service).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            using var game = Process.Start(app)!;
            var output = game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            _ = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3));
            await game.WaitForExitAsync(limit.Token);
            Assert.True(game.ExitCode == 0, await output);

            using var http = new HttpClient();
            var port = BackendHost.PortOf(listeners, BackendService.Analytics);
            var stored = JsonDocument.Parse(await http.GetStringAsync($"http://127.0.0.1:{port}/events", TestContext.Current.CancellationToken)).RootElement.EnumerateArray().ToArray();
            var levels = stored.Where(e => e.GetProperty("event_type").GetString() == "level_event").ToArray();
            string Param(JsonElement e, string key) => e.GetProperty("event_data").EnumerateArray().Single(p => p.GetProperty("key").GetString() == key).GetProperty("value").GetString()!;

            Assert.Equal(6, levels.Length);
            Assert.Equal(["1", "2", "3", "4", "5", "6"], levels.Select(e => Param(e, "progress")).Order());
            Assert.All(levels, e => Assert.True(int.Parse(Param(e, "move_count"), System.Globalization.CultureInfo.InvariantCulture) > 0));
            Assert.Equal(levels.Length, levels.Select(e => Param(e, "level") + "/" + Param(e, "progress")).Distinct().Count());
            Assert.Equal(stored.Length, stored.Select(e => e.GetProperty("event_id").GetString()).Distinct().Count());
        }
        finally
        {
            await backend.StopAsync(TestContext.Current.CancellationToken);
            await backend.DisposeAsync();
        }
    }
}
