/*
 * Covers paging of the events endpoint: following links from page to page, the page size used when
 * no limit is given, and refusal of malformed paging parameters. The link test runs against both
 * store kinds, which the injected PostgresServer supplies, and the others use the test backend's
 * default store. Events are posted first and read back afterwards, so the expected ids and page
 * sizes are known exactly.
 */
using System.Net;
using System.Text.RegularExpressions;
using Kivo.Backend.Tests.Support;

namespace Kivo.Backend.Tests;

/// <summary>GET /events answers a page at a time and links the next one, on either store.</summary>
public sealed partial class PagedEventsTests(PostgresServer server)
{
    [Theory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task FollowingTheNextLinksReadsEveryEventOnce(string store)
    {
        await using var backend = await TestBackend.Start(server.Store(store));
        // Each post is awaited before the next, which fixes the arrival order that the final
        // comparison relies on.
        for (int i = 0; i < 23; i++)
        {
            using var posted = await backend.Post(BackendService.Analytics, "", TestBackend.Batch(TestBackend.Event("page-" + i)));
            Assert.Equal(HttpStatusCode.OK, posted.StatusCode);
        }

        var ids = new List<string>();
        var sizes = new List<int>();
        string? next = "events?limit=10";
        while (next is not null)
        {
            // Dropping a leading slash gives the link the same relative form as the first request.
            using var response = await backend.Get(BackendService.Analytics, next.TrimStart('/'));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            var page = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken)).RootElement;
            sizes.Add(page.GetArrayLength());
            ids.AddRange(page.EnumerateArray().Select(e => e.GetProperty("event_id").GetString()!));
            // A page without a Link header ends the loop. Single throws if the header has more
            // than one value, and group 1 is the address between the angle brackets.
            next = response.Headers.TryGetValues("Link", out var links) ? NextLink().Match(links.Single()).Groups[1].Value : null;
        }

        // 23 events at 10 a page make 10, 10 and 3.
        Assert.Equal([10, 10, 3], sizes);
        Assert.Equal(Enumerable.Range(0, 23).Select(i => "page-" + i), ids);
    }

    [Fact]
    public async Task WithoutALimitAPageHoldsAThousand()
    {
        await using var backend = await TestBackend.Start();
        // One event more than a page holds, so the default limit has to cut something off.
        var events = Enumerable.Range(0, 1001).Select(i => TestBackend.Event("many-" + i)).ToArray();
        using var posted = await backend.Post(BackendService.Analytics, "", TestBackend.Batch(events));
        Assert.Equal(HttpStatusCode.OK, posted.StatusCode);

        Assert.Equal(1000, (await backend.Events()).Length);
        // Exactly one event beyond 1000 means that the ids in this fresh store run from 1 to 1001.
        Assert.Single(await backend.Events("?after=1000"));
    }

    /// <summary>
    /// The 20-digit value overflows a 64-bit integer and must give 400, not a server error. A
    /// parameter given twice is refused too, rather than one value being picked.
    /// </summary>
    [Theory]
    [InlineData("?limit=0")]
    [InlineData("?limit=10001")]
    [InlineData("?limit=-1")]
    [InlineData("?limit=ten")]
    [InlineData("?after=-5")]
    [InlineData("?after=1&after=2")]
    [InlineData("?after=99999999999999999999")]
    public async Task PagingOutOfShapeIs400(string query)
    {
        await using var backend = await TestBackend.Start();

        using var response = await backend.Get(BackendService.Analytics, "events" + query);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [GeneratedRegex("<([^>]+)>;\\s*rel=\"next\"")]
    private static partial Regex NextLink();
}
