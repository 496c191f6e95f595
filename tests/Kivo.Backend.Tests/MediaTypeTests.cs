/*
 * Posts bodies under varying Content-Type headers and checks which ones the backend accepts, for
 * plain JSON and for sealed envelopes. Only the header varies among the cases of a theory that
 * expects refusals, so a 415 there can be put down to the header alone. The last theory turns to
 * the answer, whose media type has to follow that of the request.
 */
using System.Net;
using Kivo.Backend.Tests.Support;

namespace Kivo.Backend.Tests;

/// <summary>The body's media type is matched exactly, and a charset other than UTF-8 is refused rather than misread.</summary>
public sealed class MediaTypeTests
{
    /// <summary>
    /// Several refused types begin with an accepted one, such as application/jsonx, so matching by
    /// prefix would fail here. The third case shows that letter case and quotes around the charset
    /// make no difference.
    /// </summary>
    [Theory]
    [InlineData("application/json", HttpStatusCode.OK)]
    [InlineData("application/json; charset=utf-8", HttpStatusCode.OK)]
    [InlineData("Application/JSON; Charset=\"UTF-8\"", HttpStatusCode.OK)]
    [InlineData("application/jsonx", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("application/json-patch+json", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("application/json; charset=iso-8859-1", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("application/json; charset=utf-16", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("text/plainly", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("text/html", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("application", HttpStatusCode.UnsupportedMediaType)]
    [InlineData(null, HttpStatusCode.UnsupportedMediaType)]
    public async Task PlainRequestsNeedExactlyJsonInUtf8(string? contentType, HttpStatusCode expected)
    {
        await using var backend = await TestBackend.Start();

        using var response = await backend.Post(BackendService.Analytics, "", TestBackend.Batch(TestBackend.Event("m-1")), contentType);

        Assert.Equal(expected, response.StatusCode);
        // The store is read as well as the status: a refused body must leave no event behind, and
        // an accepted one exactly one.
        Assert.Equal(expected == HttpStatusCode.OK ? 1 : 0, (await backend.Events()).Length);
    }

    [Theory]
    [InlineData("text/plain", HttpStatusCode.OK)]
    [InlineData("text/plain; charset=utf-8", HttpStatusCode.OK)]
    [InlineData("text/plain; charset=windows-1252", HttpStatusCode.UnsupportedMediaType)]
    public async Task EnvelopedRequestsNeedExactlyTextPlainInUtf8(string contentType, HttpStatusCode expected)
    {
        await using var backend = await TestBackend.Start();
        // The envelope is sealed with the test backend's key in each case, so the windows-1252
        // case is refused although its body could be opened.
        var sealedBody = new Envelope(TestBackend.Key).Seal(TestBackend.Batch(TestBackend.Event("m-2")));

        using var response = await backend.Post(BackendService.Analytics, "", sealedBody, contentType);

        Assert.Equal(expected, response.StatusCode);
    }

    [Theory]
    [InlineData("application/json", "application/json; charset=utf-8")]
    [InlineData("text/plain", "text/plain; charset=utf-8")]
    public async Task AnswersCarryTheirMediaTypeAndCharset(string requestType, string answerType)
    {
        await using var backend = await TestBackend.Start();
        var body = "{\"idfa\":\"i\",\"version\":\"v3\"}";
        // A text/plain request has to be an envelope, so the same JSON is sealed first; as
        // application/json it goes out as it is.
        if (requestType == "text/plain")
        {
            body = new Envelope(TestBackend.Key).Seal(body);
        }

        using var response = await backend.Post(BackendService.Config, "", body, requestType);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The whole header is compared. The requests name no charset, so the one in the answer is
        // the backend's own addition.
        Assert.Equal(answerType, response.Content.Headers.ContentType?.ToString());
    }
}
