using Microsoft.AspNetCore.Http.Features;

namespace Kivo.Backend;

/// <summary>
/// Gives the statuses that routing answers bare (404, 405) their problem document, and reads away the rest of a body
/// that was refused before it was read: closing on an unread body resets the connection, and the client sees a
/// broken pipe instead of its answer.
/// </summary>
public static class RefusalMiddleware
{
    // A refused body is read and dropped up to this much; past it the connection is closed.
    private const long DrainLimit = 64L << 20;

    public static async Task Run(HttpContext context, RequestDelegate next)
    {
        await next(context);
        var response = context.Response;
        if (response.StatusCode < 400 || response.StatusCode == StatusCodes.Status408RequestTimeout)
        {
            return;
        }
        if (!response.HasStarted && response.ContentLength is null or 0 && response.ContentType is null)
        {
            string detail = response.StatusCode switch
            {
                StatusCodes.Status404NotFound => "nothing is served at this path",
                StatusCodes.Status405MethodNotAllowed => context.Request.Method + " is not taken at this path",
                _ => "refused",
            };
            await Problem.Result(response.StatusCode, detail).ExecuteAsync(context);
        }
        await Drain(context);
    }

    private static async Task Drain(HttpContext context)
    {
        var request = context.Request;
        if (request.ContentLength is 0 || (request.ContentLength is null && !request.Headers.TransferEncoding.Any()))
        {
            return;
        }
        var limit = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (limit is { IsReadOnly: false })
        {
            limit.MaxRequestBodySize = DrainLimit;
        }
        var options = context.RequestServices.GetRequiredService<Microsoft.Extensions.Options.IOptions<BackendOptions>>().Value;
        using var time = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        time.CancelAfter(options.BodyTimeout);
        var scrap = System.Buffers.ArrayPool<byte>.Shared.Rent(16 << 10);
        try
        {
            await context.Response.CompleteAsync();
            while (await request.Body.ReadAsync(scrap, time.Token) > 0)
            {
            }
        }
        catch (Exception ex) when (ex is IOException or BadHttpRequestException or OperationCanceledException or InvalidOperationException)
        {
            // Too much or too slow: the connection closes, which is all that is left to do.
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(scrap);
        }
    }
}
