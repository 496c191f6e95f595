/*
 * Feeds hand-built analytics events to the dashboard and checks the numbers and the HTML that come
 * out. E and Level write single events as JSON, and Figures loads a small fixed history of three
 * players, ann, bob and cy, into a new DashboardFigures. The first two tests work on that object
 * directly, with no server. The last one posts hostile names to a running backend and reads the
 * page back over HTTP.
 */
using System.Globalization;
using System.Net;
using Kivo.Backend.Tests.Support;

namespace Kivo.Backend.Tests;

/// <summary>The dashboard's figures come out of the events as sent, and nothing a client sends reaches the page unescaped.</summary>
public sealed class DashboardTests
{
    private static readonly DateTimeOffset Day1 = new(2026, 3, 2, 10, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Strings go through the serializer, so a user or city holding quotes or markup still gives
    /// valid JSON, and the page sees the text exactly as given. Each event has a new event_id, so
    /// no two count as repeats. Both times are Unix milliseconds.
    /// </summary>
    private static string E(string user, string type, DateTimeOffset at, DateTimeOffset first, params (string Key, string Value)[] data) =>
        $$"""{"event_id":"{{Guid.NewGuid()}}","event_type":{{System.Text.Json.JsonSerializer.Serialize(type)}},"user_id":{{System.Text.Json.JsonSerializer.Serialize(user)}},"event_timestamp":{{at.ToUnixTimeMilliseconds()}},"first_event_timestamp":{{first.ToUnixTimeMilliseconds()}},"event_data":[{{string.Join(",", data.Select(d => $"{{\"key\":{System.Text.Json.JsonSerializer.Serialize(d.Key)},\"value\":{System.Text.Json.JsonSerializer.Serialize(d.Value)}}}"))}}]}""";

    /// <summary>
    /// The first event time is Day1 even when the level is played later, which keeps the player in
    /// the Day1 group. Progress travels as text, like the other values.
    /// </summary>
    private static string Level(string user, int progress, DateTimeOffset at) =>
        E(user, "level_event", at, Day1, ("level", "7"), ("progress", progress.ToString(CultureInfo.InvariantCulture)), ("status", "1"));

    private static DashboardFigures Figures()
    {
        var figures = new DashboardFigures();
        var day2 = Day1.AddDays(1);
        foreach (var json in new[]
        {
            E("ann", "session_start", Day1, Day1), Level("ann", 1, Day1), Level("ann", 2, Day1), Level("ann", 3, day2),
            E("ann", "session_start", day2, Day1),
            E("bob", "session_start", Day1, Day1), Level("bob", 1, Day1),
            E("cy", "first_open", Day1.AddDays(3), Day1.AddDays(3)),
            E("ann", "city_completed", Day1, Day1, ("city", "Rome")), E("ann", "city_unlocked", Day1, Day1, ("city", "London")),
            E("bob", "city_unlocked", Day1, Day1, ("city", "London")),
            E("ann", "banner_impression", Day1, Day1), E("bob", "banner_impression", Day1, Day1), E("bob", "rewarded_impression", Day1, Day1),
        })
        {
            figures.Add(json);
        }
        return figures;
    }

    [Fact]
    public void TheFiguresCountPlayersLevelsCitiesAdvertsSessionsAndNextDayReturns()
    {
        var figures = Figures();

        Assert.Equal(3, figures.Players);
        // Each row is a level, the players who reached it and those who finished it. All three
        // reach level 1, cy by first_open alone; ann and bob finish it, so two reach level 2. Ann
        // alone finishes 2 and 3, which leaves her at level 4 with nothing finished.
        Assert.Equal([(1, 3, 2), (2, 2, 1), (3, 1, 1), (4, 1, 0)], figures.Funnel());
        Assert.Equal([("London", 2, 0), ("Rome", 0, 1)], figures.Cities());
        Assert.Equal([("banner", 2), ("rewarded", 1)], figures.Impressions());
        Assert.Equal([(DateOnly.FromDateTime(Day1.UtcDateTime), 2), (DateOnly.FromDateTime(Day1.UtcDateTime).AddDays(1), 1)], figures.SessionsPerDay());
        // Ann and bob start on Day1 and ann is back the next day, giving 2 and 1. Cy starts three
        // days later and has no later event, giving 1 and 0.
        Assert.Equal([(DateOnly.FromDateTime(Day1.UtcDateTime), 2, 1), (DateOnly.FromDateTime(Day1.UtcDateTime).AddDays(3), 1, 0)], figures.DayOneRetention());
    }

    /// <summary>
    /// The cases reach different limits: 999999999999 is too big for a 32-bit integer, 1e300 for a
    /// 64-bit one, and -62135596800001 is one millisecond before the earliest DateTimeOffset. The
    /// bare _impression leaves an empty advert kind.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"event_type\":7,\"user_id\":[],\"event_timestamp\":\"soon\"}")]
    [InlineData("{\"event_type\":\"level_event\",\"event_data\":{\"progress\":3}}")]
    [InlineData("{\"event_type\":\"level_event\",\"event_data\":[{\"key\":\"progress\",\"value\":\"999999999999\"}]}")]
    [InlineData("{\"event_type\":\"session_start\",\"event_timestamp\":1e300}")]
    [InlineData("{\"event_type\":\"session_start\",\"event_timestamp\":-62135596800001}")]
    [InlineData("{\"event_type\":\"_impression\"}")]
    public void OddEventsAreLeftOutWithoutStoppingThePage(string json)
    {
        var figures = Figures();

        figures.Add(json);

        Assert.Contains("<svg", DashboardPage.Render(figures.ToTotals(), Day1.AddDays(5), "SQLite"), StringComparison.Ordinal);
        // Levels 1 to 4 come from Figures alone, so an odd progress value must not add rows.
        Assert.Equal(4, figures.Funnel().Count);
    }

    [Fact]
    public async Task ThePageEscapesWhatClientsSentAndForbidsScripts()
    {
        await using var backend = await TestBackend.Start();
        const string city = "<script>alert('city')</script>";
        const string kind = "<img src=x onerror=alert(1)>";
        using (var posted = await backend.Post(BackendService.Analytics, "", TestBackend.Batch(
            E("\"><svg onload=alert(2)>", "city_unlocked", Day1, Day1, ("city", city)), E("u", kind + "_impression", Day1, Day1))))
        {
            Assert.Equal(HttpStatusCode.OK, posted.StatusCode);
        }

        using var page = await backend.Get(BackendService.Analytics, "");
        var html = await page.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);

        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
        Assert.Contains("default-src 'none'", page.Headers.GetValues("Content-Security-Policy").Single(), StringComparison.Ordinal);
        Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("<img", html, StringComparison.OrdinalIgnoreCase);
        // The user id may appear on the page as escaped text, which still contains onload=. That
        // form, recognised by its &gt; ending, is removed first, so an onload= left over is real
        // markup.
        Assert.DoesNotContain("onload=", html.Replace("onload=alert(2)&gt;", "", StringComparison.Ordinal), StringComparison.Ordinal);
        // The escaped names must be present, or a page that merely left them out would pass the
        // checks above.
        Assert.Contains("&lt;script&gt;", html, StringComparison.Ordinal);
        Assert.Contains("&lt;img src=x onerror=alert(1)&gt;", html, StringComparison.Ordinal);
    }
}
