using System.Globalization;
using System.Text.Json;
using DipDye.Platform;
using DipDye.Testing;
using Kivo.Backend;

namespace DipDye.EndToEnd;

/// <summary>
/// The identity chain of a fresh install against the real backend: the demo player taps through the consent
/// pop-up and then the publisher's consent screens; a second start asks nothing again and only counts a session.
/// </summary>
[Collection(WindowedPlayCollection.Name)]
public sealed class IdentityChainEndToEndTests
{
    private static string Param(JsonElement e, string key) =>
        e.GetProperty("event_data").EnumerateArray().Single(p => p.GetProperty("key").GetString() == key).GetProperty("value").GetString()!;

    private static string Type(JsonElement e) => e.GetProperty("event_type").GetString()!;

    private static string? Country(JsonElement e) => e.GetProperty("location").GetProperty("country").GetString();

    private static string? UserProperty(JsonElement e, string key) =>
        e.GetProperty("user_properties").EnumerateArray().SingleOrDefault(p => p.GetProperty("key").GetString() == key) is { ValueKind: JsonValueKind.Object } p
            ? p.GetProperty("value").GetString()
            : null;

    [Fact]
    public async Task AFreshDevBackendRunLeavesOneConsentOneFirstOpenOneSessionAStartAndTheDevicesCountry()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dipdye-e2e-identity-" + Guid.NewGuid().ToString("N")[..8]);
        var backend = await InProcessBackend.Start(Path.Combine(dir, "backend.db"), o =>
        {
            o.NeedsConsent = true;
            // The SDK configuration is seen applied through the level it forces.
            o.GameConfig.ForceLogLevel = true;
            o.GameConfig.LogLevel = 2;
        });
        try
        {
            var first = Play(backend, dir, levels: 2);
            var tapped = first.Split('\n').Where(l => l.Contains("on the consent screen InitialScreen", StringComparison.Ordinal)).ToArray();
            Assert.Equal(["PrivacyRow", "AdsRow", "AgeRow", "StartButton"], tapped.Select(l => l.Split(' ')[2]));

            var consents = await backend.Get(BackendService.Consent, "consents");
            var consent = Assert.Single(consents);
            Assert.True(consent.GetProperty("ac").GetBoolean());

            var events = await backend.Get(BackendService.Analytics, "events");
            var firstOpen = Assert.Single(events, e => Type(e) == "first_open");
            var session = Assert.Single(events, e => Type(e) == "session_start");
            Assert.Equal("1", Param(session, "session_number"));
            Assert.Single(events, e => Type(e) == "gdpr_consent_screen_show");
            Assert.Equal("1", Param(Assert.Single(events, e => Type(e) == "gdpr_gave_consent"), "consent"));
            // From the first session on, every event says where the device is.
            long since = session.GetProperty("event_timestamp").GetInt64();
            Assert.All(events.Where(e => e.GetProperty("event_timestamp").GetInt64() >= since), e => Assert.Equal("NL", Country(e)));
            Assert.Equal("NL", Country(firstOpen));
            Assert.All(events.Where(e => e.GetProperty("event_timestamp").GetInt64() >= since),
                e => Assert.Equal(consent.GetProperty("idfa").GetString(), UserProperty(e, "advertising_id")));

            using (var db = PreferenceDatabase.Open(Path.Combine(dir, "game"), new Engine(new EngineOptions { Headless = true, DataDirectory = Path.Combine(dir, "game") }).Console))
            {
                Assert.Equal(2, db.Prefs.GetInt("Kivo.Config.LogLevel", -1));
            }

            var second = Play(backend, dir, levels: 1);
            Assert.DoesNotContain("on the consent screen", second);
            Assert.DoesNotContain("demo: tapping accept", second);

            Assert.Single(await backend.Get(BackendService.Consent, "consents"));
            events = await backend.Get(BackendService.Analytics, "events");
            Assert.Single(events, e => Type(e) == "first_open");
            Assert.Single(events, e => Type(e) == "gdpr_consent_screen_show");
            Assert.Equal(["1", "2"], events.Where(e => Type(e) == "session_start").Select(e => Param(e, "session_number")).Order());
            Assert.Single(events.Select(e => e.GetProperty("user_id").GetString()).Distinct());
            // The second start knows the place from the first: all of its events carry it, its level too.
            var again = Param(events.Single(e => Type(e) == "session_start" && Param(e, "session_number") == "2"), "session_id");
            var secondRun = events.Where(e => UserProperty(e, "session_id") == again).ToArray();
            Assert.Contains(secondRun, e => Type(e) == "level_event");
            Assert.All(secondRun, e => Assert.Equal("NL", Country(e)));
        }
        finally
        {
            await backend.DisposeAsync();
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    // Two installs (data folders) on one machine, both limiting ad tracking, so both send the all-zero advertising
    // id: two devices at the backend, each with one id in all it sends, and each asked for its own consent.
    [Fact]
    public async Task TwoInstallsOnOneMachineAreTwoDevicesWithOneIdEachAndEachIsAskedItself()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dipdye-e2e-two-installs-" + Guid.NewGuid().ToString("N")[..8]);
        await using var backend = await InProcessBackend.Start(Path.Combine(dir, "backend.db"), o => o.NeedsConsent = true);
        var env = Environment(backend);
        env["DIPDYE_LIMIT_AD_TRACKING"] = "1";
        try
        {
            foreach (var install in new[] { "one", "two" })
            {
                var run = AppProcess.RunWithoutDisplay(env, "--headless", "--demo", "--dev-backend", "--quit-after-levels", "1",
                    "--data-dir", Path.Combine(dir, install));
                Assert.True(run.exitCode == 0, run.stdout + run.stderr);
                Assert.Contains("demo: tapping StartButton on the consent screen InitialScreen", run.log);
            }

            var consents = await backend.Get(BackendService.Consent, "consents");
            Assert.Equal(2, consents.Length);
            Assert.All(consents, c => Assert.Equal("00000000-0000-0000-0000-000000000000", c.GetProperty("idfa").GetString()));
            var consentDevices = consents.Select(c => c.GetProperty("device_id").GetString()).ToHashSet();
            Assert.Equal(2, consentDevices.Count);

            var events = await backend.Get(BackendService.Analytics, "events");
            var devicesOfUsers = events.GroupBy(e => e.GetProperty("user_id").GetString())
                .Select(user => user.Select(e => e.GetProperty("device").GetProperty("device_id").GetString()).Distinct().ToArray())
                .ToArray();
            Assert.Equal(2, devicesOfUsers.Length);
            Assert.All(devicesOfUsers, ids => Assert.Single(ids));
            Assert.Equal(consentDevices.Order(), devicesOfUsers.Select(ids => ids[0]).Order());
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public async Task InAWindowTheConsentScreenComesUpOverTheDimmedGameAndTheDemoTapsItAway()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dipdye-e2e-identity-window-" + Guid.NewGuid().ToString("N")[..8]);
        await using var backend = await InProcessBackend.Start(Path.Combine(dir, "backend.db"));
        var shots = Path.Combine(dir, "shots");
        var run = AppProcess.RunWindowed(Environment(backend), "--demo", "--dev-backend", "--quit-after-levels", "1", "--size", "540x960",
            "--data-dir", Path.Combine(dir, "game"), "--screenshots", shots, "--time-scale", AppProcess.WindowTimeScale);
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        Assert.Contains("demo: tapping StartButton on the consent screen InitialScreen", run.log);
        Assert.Single(await backend.Get(BackendService.Consent, "consents"));

        var shot = new Picture(Assert.Single(Directory.GetFiles(shots, "*-consent-InitialScreen.png")));
        // A white card over the game, which is dimmed around it.
        Assert.True(shot.Count(60, 120, 480, 860, c => c is { r: > 245, g: > 245, b: > 245 }) > 200_000, "white card");
        Assert.True(shot.Count(0, 0, 30, 960, c => c.r + c.g + c.b < 330) > 20_000, "dimmed game beside the card");
        // All three switches still off (grey tracks), and the start button waits for them (a pale blue).
        // The card stands in the middle of the room above the banner.
        foreach (int y in new[] { 375, 450, 525 })
        {
            Assert.True(shot.Count(400, y - 15, 470, y + 15, c => Math.Abs(c.r - c.b) < 16 && c.r is > 170 and < 225) > 600, $"switch at {y}");
        }
        Assert.True(shot.Count(120, 728, 420, 768, c => c.b > c.r + 50 && c.b > 200) > 8000, "start button");
    }

    private static Dictionary<string, string> Environment(InProcessBackend backend)
    {
        var env = backend.GameEnvironment();
        // The device's country comes from its locale; the backend places it from there.
        env["LC_ALL"] = "nl_NL.UTF-8";
        // Whatever the machine says, this device lets adverts track it: the events carry its advertising id.
        env["DIPDYE_LIMIT_AD_TRACKING"] = "";
        return env;
    }

    /// <summary>Plays one start and returns what it wrote to the game's log.</summary>
    private static string Play(InProcessBackend backend, string dir, int levels)
    {
        var run = AppProcess.RunWithoutDisplay(Environment(backend), "--headless", "--demo", "--dev-backend",
            "--quit-after-levels", levels.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "game"));
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        // The demo's lines go to the log file; the console is for a person.
        return run.log;
    }
}
