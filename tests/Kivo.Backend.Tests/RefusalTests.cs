using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Kivo.Backend.Tests.Support;

namespace Kivo.Backend.Tests;

/// <summary>Every refusal comes in one form, with its status, and reaches the client whole even when its body was large.</summary>
public sealed class RefusalTests
{
    public static TheoryData<string, BackendService, string, string, HttpStatusCode> Refused => new()
    {
        { "not JSON", BackendService.Analytics, "", "{", HttpStatusCode.BadRequest },
        { "no data array", BackendService.Analytics, "", "{\"events\":[]}", HttpStatusCode.BadRequest },
        { "an event without its id", BackendService.Analytics, "", "{\"data\":[{}]}", HttpStatusCode.BadRequest },
        { "a consent field that is a number", BackendService.Consent, "c", "{\"device_id\":5}", HttpStatusCode.BadRequest },
        { "a choice that is not a boolean", BackendService.Consent, "s", "{\"device_id\":\"d\",\"ac\":\"yes\"}", HttpStatusCode.BadRequest },
        { "a number past a double", BackendService.Analytics, "", "{\"data\":[{\"event_id\":\"e\",\"v\":1e999999}]}", HttpStatusCode.BadRequest },
        { "a negative number past a double", BackendService.Consent, "s", "{\"device_id\":\"d\",\"ac\":true,\"n\":-1e400}", HttpStatusCode.BadRequest },
        { "a post to a read-only path", BackendService.Analytics, "events", "{}", HttpStatusCode.MethodNotAllowed },
        { "a path nobody serves", BackendService.Analytics, "nowhere", "{}", HttpStatusCode.NotFound },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task EveryRefusalIsAProblemDocumentWithItsStatusAndADetail(string what, BackendService service, string path, string body, HttpStatusCode status)
    {
        await using var backend = await TestBackend.Start();

        using var response = await backend.Post(service, path, body);

        Assert.True(response.StatusCode == status, $"{what}: {(int)response.StatusCode}");
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        using var problem = JsonDocument.Parse(await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
        Assert.Equal((int)status, problem.RootElement.GetProperty("status").GetInt32());
        Assert.False(string.IsNullOrWhiteSpace(problem.RootElement.GetProperty("detail").GetString()), what);
    }

    [Fact]
    public async Task ANumberPastADoubleIsNeverStored()
    {
        await using var backend = await TestBackend.Start();

        using var refused = await backend.Post(BackendService.Analytics, "", "{\"data\":[{\"event_id\":\"huge\",\"v\":1e999999}]}");
        using var kept = await backend.Post(BackendService.Analytics, "", "{\"data\":[{\"event_id\":\"fine\",\"v\":1.7976931348623157e308}]}");

        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        Assert.Equal(HttpStatusCode.OK, kept.StatusCode);
        Assert.Equal(["fine"], (await backend.Events()).Select(e => e.GetProperty("event_id").GetString()));
    }

    [Theory]
    [InlineData("events", HttpStatusCode.MethodNotAllowed)]
    [InlineData("", HttpStatusCode.RequestEntityTooLarge)]
    public async Task ALargeBodyThatIsRefusedStillGetsItsAnswer(string path, HttpStatusCode status)
    {
        await using var backend = await TestBackend.Start();
        var body = new string('x', 2 << 20);

        for (int i = 0; i < 10; i++)
        {
            using var response = await backend.Post(BackendService.Analytics, path, body);
            Assert.Equal(status, response.StatusCode);
        }
    }

    [Fact]
    public async Task ABodyThatStopsComingIsAnswered408AfterTheBodyTimeOut()
    {
        await using var backend = await TestBackend.Start(o => o.BodyTimeoutSeconds = 1);
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, backend.Port(BackendService.Analytics), TestContext.Current.CancellationToken);
        var stream = client.GetStream();
        // The headers promise 100 bytes; a few come and then nothing more.
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            "POST / HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\nContent-Length: 100\r\n\r\n{\"da"), TestContext.Current.CancellationToken);

        using var reader = new StreamReader(stream, Encoding.ASCII);
        using var hang = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        hang.CancelAfter(TimeSpan.FromMinutes(1));
        var statusLine = await reader.ReadLineAsync(hang.Token);

        Assert.StartsWith("HTTP/1.1 408", statusLine, StringComparison.Ordinal);
    }
}
