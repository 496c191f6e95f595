/*
 * Checks the backend's limit on body size and the memory spent below it. BodyOf builds valid JSON
 * of an exact size, sent once with a declared length and once through UnknownLengthStream, which
 * hides it. The allocation test compares the average cost of small requests with a raised limit,
 * and needs the collection declared at the end to keep other tests from running beside it.
 */
using System.Net;
using System.Text;
using Kivo.Backend.Tests.Support;

namespace Kivo.Backend.Tests;

/// <summary>Bodies over the limit answer 413, declared or streamed, and a small body costs a small read.</summary>
[Collection(nameof(AllocationSensitive))]
public sealed class BodyLimitTests
{
    /// <summary>
    /// The text is ASCII, so characters equal bytes. The count must cover head and tail, 20 bytes
    /// together, or the padding length turns negative and the string constructor throws.
    /// </summary>
    private static string BodyOf(int bytes)
    {
        const string head = "{\"data\":[],\"pad\":\"";
        const string tail = "\"}";
        return head + new string('x', bytes - head.Length - tail.Length) + tail;
    }

    /// <summary>
    /// The limit is inclusive: a body of exactly MaxBodyBytes is accepted and one byte more is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(0, HttpStatusCode.OK)]
    [InlineData(1, HttpStatusCode.RequestEntityTooLarge)]
    [InlineData(4096, HttpStatusCode.RequestEntityTooLarge)]
    public async Task ADeclaredBodyOverTheLimitIs413(int over, HttpStatusCode expected)
    {
        await using var backend = await TestBackend.Start();

        using var response = await backend.Post(BackendService.Analytics, "", BodyOf(backend.Options.MaxBodyBytes + over));

        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task AStreamedBodyOverTheLimitIs413()
    {
        await using var backend = await TestBackend.Start();
        var bytes = Encoding.UTF8.GetBytes(BodyOf(backend.Options.MaxBodyBytes + 10));
        // No length up front: the body arrives chunked and the limit must trip while reading.
        var content = new StreamContent(new UnknownLengthStream(bytes));
        content.Headers.TryAddWithoutValidation("Content-Type", "application/json");

        using var response = await backend.Http.PostAsync(backend.Url(BackendService.Analytics), content, TestContext.Current.CancellationToken);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    [Fact]
    public async Task SmallRequestsDoNotEachAllocateABufferTheSizeOfTheLimit()
    {
        // The limit is 4 MiB, so a buffer of that size per request would far exceed the bound of
        // one eighth, 524288 bytes.
        await using var backend = await TestBackend.Start(o => o.MaxBodyBytes = 4 << 20);
        // The first request pays for one-time setup, so it is sent before measuring starts.
        using (var warm = await backend.Post(BackendService.Analytics, "", TestBackend.Batch(TestBackend.Event("warm"))))
        {
            Assert.Equal(HttpStatusCode.OK, warm.StatusCode);
        }

        const int requests = 40;
        // This counts allocations of the whole process on all threads, not only those of this
        // test.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < requests; i++)
        {
            using var response = await backend.Post(BackendService.Analytics, "", TestBackend.Batch(TestBackend.Event("small-" + i)));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }
        long perRequest = (GC.GetTotalAllocatedBytes(precise: true) - before) / requests;

        Assert.True(perRequest < backend.Options.MaxBodyBytes / 8, $"{perRequest} bytes allocated per small request");
    }

    /// <summary>
    /// StreamContent works out a length only for a seekable stream. With CanSeek false no
    /// Content-Length is sent.
    /// </summary>
    private sealed class UnknownLengthStream(byte[] bytes) : MemoryStream(bytes)
    {
        public override bool CanSeek => false;

        public override long Length => throw new NotSupportedException();
    }
}

[CollectionDefinition(nameof(AllocationSensitive), DisableParallelization = true)]
public sealed class AllocationSensitive;
