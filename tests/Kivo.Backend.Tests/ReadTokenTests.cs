/*
 * Checks who may read stored data, depending on the address the backend is bound to and on whether
 * a read token is set. Each test starts backends with those two options, sends requests with or
 * without credentials, and compares status codes. Writing is covered as well, since it must work
 * without a token even where reading needs one.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Kivo.Backend.Tests.Support;

namespace Kivo.Backend.Tests;

/// <summary>Bound beyond loopback, what the backend stored is read only with the read token; clients still write freely.</summary>
public sealed class ReadTokenTests
{
    private const string Token = "a-long-read-token-for-tests";

    /// <summary>
    /// The empty path is listed too: the root of the analytics service is guarded just like the
    /// stored data.
    /// </summary>
    public static TheoryData<BackendService, string> ReadEndpoints => new()
    {
        { BackendService.Analytics, "events" },
        { BackendService.Consent, "events" },
        { BackendService.Consent, "consents" },
        { BackendService.Analytics, "" },
    };

    [Theory]
    [MemberData(nameof(ReadEndpoints))]
    public async Task BeyondLoopbackReadsNeedTheToken(BackendService service, string path)
    {
        await using var backend = await TestBackend.Start(o => { o.Host = "0.0.0.0"; o.ReadToken = Token; });

        using var none = await backend.Get(service, path);
        // The right token plus one letter, so a check that compares only the beginning would let
        // it through and fail here.
        using var wrong = await backend.Get(service, path, bearer: Token + "x");
        using var bearer = await backend.Get(service, path, bearer: Token);
        var basic = new HttpRequestMessage(HttpMethod.Get, backend.Url(service, path));
        // With Basic the token travels as the password, after the user name and a colon, all in
        // Base64.
        basic.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes("publisher:" + Token)));
        using var basicAnswer = await backend.Http.SendAsync(basic, TestContext.Current.CancellationToken);

        Assert.Equal(HttpStatusCode.Unauthorized, none.StatusCode);
        // HTTP requires a 401 to carry this challenge; browsers use it to ask for a login.
        Assert.NotEmpty(none.Headers.WwwAuthenticate);
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        Assert.Equal(HttpStatusCode.OK, bearer.StatusCode);
        Assert.Equal(HttpStatusCode.OK, basicAnswer.StatusCode);
    }

    [Fact]
    public async Task BeyondLoopbackWithoutATokenReadsAreOff()
    {
        await using var backend = await TestBackend.Start(o => o.Host = "0.0.0.0");

        using var read = await backend.Get(BackendService.Analytics, "events", bearer: "anything");

        // 403 and not 401: with no token configured there is nothing the caller could send to be
        // let in, so no login is asked for.
        Assert.Equal(HttpStatusCode.Forbidden, read.StatusCode);
    }

    [Fact]
    public async Task ClientsWriteWithoutTheTokenAndLoopbackReadsNeedNone()
    {
        await using var remote = await TestBackend.Start(o => { o.Host = "0.0.0.0"; o.ReadToken = Token; });
        await using var local = await TestBackend.Start();

        // No token is passed, although this backend has one set.
        using var written = await remote.Post(BackendService.Analytics, "", TestBackend.Batch(TestBackend.Event("w-1")));
        using var read = await local.Get(BackendService.Analytics, "events");

        Assert.Equal(HttpStatusCode.OK, written.StatusCode);
        Assert.Equal(HttpStatusCode.OK, read.StatusCode);
    }
}
