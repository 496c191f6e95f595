/*
 * Runs the game headless for one level against a backend hosted in the test process, then checks
 * both what the run printed and the configuration it left on disk. Each test makes a fresh folder,
 * takes the backend's environment variables for the game, and reads the stored values back once
 * the game has exited. One test serves values, one of them out of range; the other stops the
 * backend before the game starts.
 */
using System.Text.Json;
using DipDye.Platform;
using Kivo.Backend;

namespace DipDye.EndToEnd;

/// <summary>With --dev-backend the game boots on the remote values the backend serves, by the rules a file's values follow.</summary>
public sealed class RemoteValuesEndToEndTests
{
    private static string NewDir() => Path.Combine(Path.GetTempPath(), "dipdye-e2e-remote-" + Guid.NewGuid().ToString("N")[..8]);

    private static JsonElement StoredConfig(string dataDir)
    {
        // The engine is built only for the console that opening the database asks for; the values
        // come from the game's own data folder, so the run must have ended first.
        using var db = PreferenceDatabase.Open(dataDir, new Engine(new EngineOptions { Headless = true, DataDirectory = dataDir }).Console);
        // Clone detaches the element from its JsonDocument, so it can outlive this method.
        return JsonDocument.Parse(db.ObscuredPrefs.GetString("GameConfig")).RootElement.Clone();
    }

    [Fact]
    public async Task TheBackendsValuesAreTakenByTheGamesRangesAndTheConsoleSaysWhereTheyCameFrom()
    {
        var dir = NewDir();
        BackendOptions? served = null;
        await using var backend = await InProcessBackend.Start(Path.Combine(dir, "backend.db"), o =>
        {
            // Keeps the options object so that a value can be added once the backend is running.
            served = o;
            o.NeedsConsent = false;
            o.RemoteValues = new() { ["NumberOfLevelsInCity"] = "3", ["DipAnimationDipTime"] = "0.4" };
        });
        // A value out of range, as another backend could serve it: the game's own check still holds.
        served!.RemoteValues["ratioToPass"] = "1000";
        var game = Path.Combine(dir, "game");

        var run = AppProcess.RunWithoutDisplay(backend.GameEnvironment(), "--headless", "--demo", "--dev-backend", "--quit-after-levels", "1", "--data-dir", game);

        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        // Three counts the two values set at start and the out-of-range ratioToPass, so a value
        // counts as received even when its range check objects.
        Assert.Contains("remote values: 3 from the backend at " + backend.Url(BackendService.Config, "remote-values"), run.stdout);
        Assert.DoesNotContain("offline", run.stdout);
        Assert.Single(run.log.Split('\n'), l => l.Contains("Remote value ratioToPass = 1000 is outside its range", StringComparison.Ordinal));
        var config = StoredConfig(game);
        Assert.Equal(3, config.GetProperty("NumberOfLevelsInCity").GetInt32());
        Assert.Equal(0.4f, config.GetProperty("DipAnimationDipTime").GetSingle());
        Assert.Equal(99.99f, config.GetProperty("ratioToPass").GetSingle());
    }

    [Fact]
    public async Task ABackendThatIsNotThereIsOneLineAndTheGamePlaysOnItsDefaults()
    {
        var dir = NewDir();
        Dictionary<string, string> environment;
        await using (var gone = await InProcessBackend.Start(Path.Combine(dir, "backend.db")))
        {
            // Only the variables outlive this block: leaving it disposes the backend, so the game
            // is pointed at ports where nothing answers.
            environment = gone.GameEnvironment();
        }
        var game = Path.Combine(dir, "game");
        // The gone backend's ports stay bound, never listening, so another test's server cannot take one meanwhile.
        var held = environment.Where(e => e.Key.EndsWith("_PORT", StringComparison.Ordinal)).Select(e => int.Parse(e.Value, System.Globalization.CultureInfo.InvariantCulture))
            .Distinct().Select(port =>
            {
                var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
                socket.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, port));
                // ToList below makes the lazy query bind now, before the game starts; Distinct
                // matters because binding the same port twice would throw.
                return socket;
            }).ToList();

        var run = AppProcess.RunWithoutDisplay(environment, "--headless", "--demo", "--dev-backend", "--quit-after-levels", "1", "--data-dir", game);
        held.ForEach(socket => socket.Dispose());

        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        Assert.Single(run.stderr.Split('\n'), l => l.Contains("Remote config fetch failed: cannot reach the backend", StringComparison.Ordinal));
        // Five is the game's own default, unlike the 3 served in the other test.
        Assert.Equal(5, StoredConfig(game).GetProperty("NumberOfLevelsInCity").GetInt32());
    }
}
