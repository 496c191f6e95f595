/*
 * Fills an in-process backend by running the game twice in demo mode, then checks the analytics
 * page it serves through a headless browser, as pixels and as DOM. The order of steps matters: the
 * screenshot comes after the demo runs but before an event with markup in its city name is posted,
 * and the DOM is read after that post. The database, game data and screenshot share one temporary
 * folder per test instance, which is removed once the backend is down.
 */
using System.Globalization;
using System.Net;
using System.Text;
using DipDye.Testing;
using Kivo.Backend;

namespace DipDye.EndToEnd;

/// <summary>The publisher's dashboard, in a real browser, over a backend that a demo player filled.</summary>
public sealed class DashboardBrowserTests : IAsyncDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dipdye-dashboard-" + Guid.NewGuid().ToString("N"));
    private InProcessBackend? _backend;

    public async ValueTask DisposeAsync()
    {
        // Still null when the test stopped before the backend had started, for instance at the
        // browser requirement.
        if (_backend is not null)
        {
            await _backend.DisposeAsync();
        }
        // Deleted only after the backend, whose database lies in this folder. A folder that was
        // never created raises a kind of IOException too, so cleanup does not fail the test then.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task ADemoRunShowsAsChartsAndClientTextStaysText()
    {
        HeadlessBrowser.Require();
        var cancel = TestContext.Current.CancellationToken;
        var backend = _backend = await InProcessBackend.Start(Path.Combine(_dir, "backend.db"));
        var ports = backend.GameEnvironment();
        var analytics = backend.Url(BackendService.Analytics);

        // Two starts of one player: the second is a returning session.
        foreach (var levels in new[] { "7", "2" })
        {
            var run = AppProcess.RunWithoutDisplay(ports, "--headless", "--demo", "--dev-backend", "--quit-after-levels", levels, "--data-dir", Path.Combine(_dir, "game"));
            Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        }
        // The picture of the demo's runs (the README's), before a hostile city name joins them.
        var shot = Path.Combine(_dir, "dashboard.png");
        HeadlessBrowser.Screenshot(analytics, shot, 1440, 1500);
        if (Environment.GetEnvironmentVariable("DIPDYE_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, "dashboard.png"), overwrite: true);
        }
        const string hostile = "<img src=x onerror=alert(1)>";
        using (var http = new HttpClient())
        {
            var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            // With two dollar signs only doubled braces interpolate, so single ones are plain
            // JSON. The city name goes in unescaped, which works because it holds no quote or
            // backslash.
            var json = $$"""{"data":[{"event_id":"{{Guid.NewGuid()}}","event_type":"city_unlocked","user_id":"visitor","event_timestamp":{{now}},"first_event_timestamp":{{now}},"event_data":[{"key":"city","value":"{{hostile}}"}]}]}""";
            using var posted = await http.PostAsync(analytics, new StringContent(json, Encoding.UTF8, "application/json"), cancel);
            Assert.Equal(HttpStatusCode.OK, posted.StatusCode);
        }

        var dom = HeadlessBrowser.Dom(analytics);

        Assert.Contains("Levels: reached and passed", dom, StringComparison.Ordinal);
        Assert.Equal(5, CountOf(dom, "<svg"));
        // Finding the escaped name proves that the posted event reached the page; without it, the
        // absence of a raw tag below would prove nothing.
        Assert.Contains("&lt;img src=x onerror=alert(1)&gt;", dom, StringComparison.Ordinal);
        Assert.DoesNotContain("<img", dom, StringComparison.Ordinal);
        var picture = new Picture(shot);
        foreach (var (what, colour) in new[]
        {
            ("levels passed", DashboardPage.Passed), ("levels reached", DashboardPage.Reached), ("cities bought", DashboardPage.Bought),
            ("cities sold", DashboardPage.Sold), ("ad impressions", DashboardPage.Impressions), ("sessions", DashboardPage.Sessions),
        })
        {
            // Skips the colour's first character and reads the rest as hex: "#FF8000" gives
            // 0xFF8000.
            uint rgb = uint.Parse(colour.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            int pixels = picture.Count(0, 0, picture.width, picture.height, c => Picture.Near(c, rgb, 6));
            Assert.True(pixels > 150, $"{what}: {pixels} pixels of {colour} in the screenshot");
        }
    }

    /// <summary>
    /// Resumes one character after each hit, so overlapping matches count too: "aa" occurs twice in
    /// "aaa".
    /// </summary>
    private static int CountOf(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal))
        {
            n++;
        }
        return n;
    }
}
