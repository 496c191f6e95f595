/*
 * Sends malformed requests to the backend's services and checks that the client gets a 400, not a
 * server error. One test walks through a table of hand-written bad bodies, one sends raw bytes
 * that are not UTF-8, and one alters valid bodies at random. Each test starts its own TestBackend,
 * so stored events don't carry over between them. The random test also accepts 200, since an edit
 * can leave a body valid.
 */
using System.Net;
using System.Text;
using Kivo.Backend.Tests.Support;

namespace Kivo.Backend.Tests;

/// <summary>Whatever a client sends, the answer is 400 with a reason or a real answer; never a server error.</summary>
public sealed class BadInputTests
{
    /// <summary>
    /// The first value only labels the case in the failure message. The surrogates are written as
    /// JSON escapes, so the bytes sent are plain ASCII and the bad character appears only when the
    /// server unescapes the string. The 500 brackets are balanced, so depth is the only thing wrong
    /// there.
    /// </summary>
    public static TheoryData<string, BackendService, string, string> BadBodies => new()
    {
        { "duplicate top-level key", BackendService.Analytics, "", "{\"data\":[],\"data\":[]}" },
        { "duplicate key inside an event", BackendService.Analytics, "", "{\"data\":[{\"event_id\":\"a\",\"event_id\":\"b\"}]}" },
        { "lone high surrogate in a value", BackendService.Consent, "c", "{\"device_id\":\"\\ud800\"}" },
        { "lone low surrogate in an event id", BackendService.Analytics, "", "{\"data\":[{\"event_id\":\"\\udc00\"}]}" },
        { "lone surrogate in a key", BackendService.Config, "", "{\"\\ud800\":1}" },
        { "duplicate choice", BackendService.Consent, "s", "{\"device_id\":\"d\",\"ac\":true,\"ac\":false}" },
        { "nesting deeper than any request", BackendService.Analytics, "", "{\"data\":" + new string('[', 500) + new string(']', 500) + "}" },
        { "empty body", BackendService.Consent, "c", "" },
        { "JSON null", BackendService.Config, "", "null" },
        { "a bare string", BackendService.CrossPromo, "", "\"x\"" },
        { "trailing garbage", BackendService.Analytics, "", "{\"data\":[]} {}" },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task EveryBadBodyIs400WithAReason(string what, BackendService service, string path, string body)
    {
        await using var backend = await TestBackend.Start();

        using var response = await backend.Post(service, path, body);

        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{what}: {(int)response.StatusCode}");
        Assert.NotEmpty(await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
    }

    [Fact]
    public async Task BytesThatAreNotUtf8Are400()
    {
        await using var backend = await TestBackend.Start();
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 can't continue one. Raw bytes are needed
        // because encoding a string would yield valid UTF-8. The JSON around them is complete, so
        // the encoding is the only fault.
        var content = new ByteArrayContent([.. "{\"device_id\":\""u8, 0xC3, 0x28, .. "\"}"u8]);
        content.Headers.TryAddWithoutValidation("Content-Type", "application/json");

        using var response = await backend.Http.PostAsync(backend.Url(BackendService.Consent, "c"), content, TestContext.Current.CancellationToken);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    /// <summary>
    /// Starting bodies for the random edits. The loop takes them in turn, so 300 requests use each
    /// of the five 60 times.
    /// </summary>
    private static readonly (BackendService Service, string Path, string Body)[] s_valid =
    [
        (BackendService.Analytics, "", TestBackend.Batch(TestBackend.Event("e-1"), TestBackend.Event("e-2", "session_start"))),
        (BackendService.Consent, "c", "{\"idfa\":\"00000000-0000-0000-0000-000000000000\",\"device_id\":\"dev\",\"pellu_id\":\"dipdye\",\"gdpr_version\":\"v3\"}"),
        (BackendService.Consent, "s", "{\"idfa\":\"i\",\"device_id\":\"dev\",\"pellu_id\":\"dipdye\",\"ac\":true}"),
        (BackendService.Config, "", "{\"idfa\":\"i\",\"bundle_id\":\"b\",\"version\":\"v3\"}"),
        (BackendService.CrossPromo, "", "{\"idfa\":\"i\"}"),
    ];

    /// <summary>
    /// Fragments that tend to break a parser: escapes as text, raw control characters, stray
    /// brackets and quotes, an overflowing number, and whole properties that can duplicate a key.
    /// </summary>
    private static readonly string[] s_splices =
    [
        "\\ud800", "\\udfff", "\\u0000", "\"", "\\", "{", "}", "[", "]", ",", ":", "null", "1e999", "-0", "\"data\":[],",
        "\"event_id\":\"e-1\",", "\u0000", "\uffff", "\ud83d\ude00", "true", "{\"a\":1,\"a\":2}",
    ];

    /// <summary>
    /// Makes one to three edits, each at a position within the current text. An edit can cut the
    /// text to nothing, and the loop then stops, because overwriting a character needs at least
    /// one. Lengths are capped with Math.Min so that removing or repeating near the end stays in
    /// range.
    /// </summary>
    private static string Mutate(Random random, string body)
    {
        var text = new StringBuilder(body);
        int edits = random.Next(1, 4);
        for (int i = 0; i < edits && text.Length > 0; i++)
        {
            int at = random.Next(text.Length);
            switch (random.Next(5))
            {
                case 0:
                    text.Insert(at, s_splices[random.Next(s_splices.Length)]);
                    break;
                case 1:
                    text.Remove(at, Math.Min(text.Length - at, random.Next(1, 6)));
                    break;
                case 2:
                    text[at] = (char)random.Next(32, 127);
                    break;
                case 3:
                    // Repeat a stretch, which often repeats a key.
                    int length = Math.Min(text.Length - at, random.Next(2, 30));
                    text.Insert(at, text.ToString(at, length));
                    break;
                default:
                    text.Length = at;
                    break;
            }
        }
        return text.ToString();
    }

    [Fact]
    public async Task ThreeHundredMutatedRequestsNeverGetAServerError()
    {
        await using var backend = await TestBackend.Start();
        // The fixed seed repeats the same choices in each run, so a failure can be reproduced.
        var random = new Random(20260520);
        var failures = new List<string>();

        for (int i = 0; i < 300; i++)
        {
            var (service, path, valid) = s_valid[i % s_valid.Length];
            var body = Mutate(random, valid);
            using var response = await backend.Post(service, path, body);
            if ((int)response.StatusCode is not (200 or 400))
            {
                // Failures are collected rather than asserted at once, so one run shows every
                // offending body.
                failures.Add($"{(int)response.StatusCode} {service}/{path} {body}");
            }
        }

        Assert.Empty(failures);
        // Mutated batches that were accepted must not have left an event without an id in the
        // store.
        Assert.All(await backend.Events("?limit=1000"), e => Assert.False(string.IsNullOrEmpty(e.GetProperty("event_id").GetString())));
    }
}
