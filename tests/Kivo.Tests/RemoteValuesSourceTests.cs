/*
 * Runs HttpRemoteConfigSource against a canned server and checks both ends of a fetch. A good
 * answer becomes a dictionary of text values, and a bad one becomes a single InvalidDataException
 * whose message names the reason. Refusals pairs a case name with the text expected, and Answer
 * turns that name into the server's reply.
 */
using DipDye.Platform;
using KivoSdk.Tests.Support;
using static KivoSdk.Tests.Support.CannedHttpServer;

namespace KivoSdk.Tests;

/// <summary>The boot's fetch of the backend's remote values: the file's document and rules, or one reason it cannot.</summary>
public sealed class RemoteValuesSourceTests
{
    private static Task<IReadOnlyDictionary<string, string>> Fetch(CannedHttpServer server) =>
        new HttpRemoteConfigSource(new Uri(server.Url("remote-values")), TimeSpan.FromSeconds(SdkEngine.HangSeconds)).FetchAsync(TestContext.Current.CancellationToken);

    [Fact]
    public async Task TheAnswerIsReadLikeAFileOfKeyToText()
    {
        // Numbers and booleans come back as their JSON text, so 3 is read as "3" and true as
        // "true".
        using var server = new CannedHttpServer(_ => new Reply(Kind.Answer, 200, """{"ratioToPass":"99.5","NumberOfLevelsInCity":3,"moveStencil":true}"""));

        var values = await Fetch(server);

        // Sorted, because a dictionary promises no order.
        Assert.Equal(["NumberOfLevelsInCity=3", "moveStencil=true", "ratioToPass=99.5"], values.Select(kv => kv.Key + "=" + kv.Value).Order());
        Assert.Equal("GET /remote-values", server.Requests.Single() is var r ? r.Method + " " + r.Path : "");
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "a server error", "answered 503" },
        { "not one object", "must hold one JSON object" },
        { "not JSON", "is not valid JSON" },
        { "too large", "larger than 1 MiB" },
        { "a dropped connection", "cannot reach the backend" },
        { "a key name that is no text", "is not valid UTF-8" },
    };

    private static Reply Answer(string what) => what switch
    {
        "a server error" => new Reply(Kind.Answer, 503, "busy", "text/plain"),
        "not one object" => new Reply(Kind.Answer, 200, "[1,2]"),
        "not JSON" => new Reply(Kind.Answer, 200, "<html>", "text/html"),
        "too large" => new Reply(Kind.Answer, 200, "{\"level_order\":\"" + new string(' ', 2 << 20) + "\"}"),
        "a key name that is no text" => new Reply(Kind.Answer, 200, """{"NumberOfLevelsInCity":"4","ratio\ud800ToPass":"99.5"}"""),
        _ => Reply.Drop(),
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task AnAnswerThatIsNotTheDocumentIsOneReason(string what, string said)
    {
        var reply = Answer(what);
        using var server = new CannedHttpServer(_ => reply);

        var ex = await Assert.ThrowsAsync<InvalidDataException>(() => Fetch(server));

        Assert.True(ex.Message.Contains(said, StringComparison.Ordinal), what + ": " + ex.Message);
        // The reason has to fit on one log line.
        Assert.DoesNotContain('\n', ex.Message);
    }
}
