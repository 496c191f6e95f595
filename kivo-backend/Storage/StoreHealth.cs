namespace Kivo.Backend;

/// <summary>
/// Turns a store that cannot be reached into 503 answers (the SDK keeps such events and sends them again), and
/// says once when the store went away and once when it came back, instead of a line per request.
/// </summary>
public sealed class StoreHealth(ILogger<StoreHealth> log)
{
    private int _down;

    public static async Task Guard(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context);
        }
        catch (StoreUnavailableException) when (!context.Response.HasStarted)
        {
            context.Response.Clear();
            context.Response.Headers.RetryAfter = "1";
            await Wire.Refuse(StatusCodes.Status503ServiceUnavailable, "the store is unavailable; try again later").ExecuteAsync(context);
        }
    }

    /// <summary>Runs one store call, noting whether the store answered.</summary>
    public async Task<T> Watch<T>(Task<T> call)
    {
        try
        {
            var result = await call.ConfigureAwait(false);
            if (Interlocked.Exchange(ref _down, 0) == 1)
            {
                log.LogWarning("Store reachable again.");
            }
            return result;
        }
        catch (StoreUnavailableException ex)
        {
            if (Interlocked.Exchange(ref _down, 1) == 0)
            {
                log.LogWarning("Store unavailable, answering 503 until it is back: {Reason}", ex.Message);
            }
            throw;
        }
    }
}

/// <summary>The store as the endpoints see it: every call watched by <see cref="StoreHealth"/>.</summary>
public sealed class WatchedStore(IStore inner, StoreHealth health) : IStore
{
    public Task<int> AddEvents(IReadOnlyList<(string Id, string Json)> events, CancellationToken cancel = default) =>
        health.Watch(inner.AddEvents(events, cancel));

    public Task<IReadOnlyList<StoredRow>> Events(long after, int limit, CancellationToken cancel = default) =>
        health.Watch(inner.Events(after, limit, cancel));

    public Task AddConsent(string? deviceId, string? idfa, string? pelluId, bool adsConsent, string json, CancellationToken cancel = default) =>
        health.Watch(Done(inner.AddConsent(deviceId, idfa, pelluId, adsConsent, json, cancel)));

    public Task<bool?> LatestConsent(string? deviceId, string? idfa, string? pelluId, CancellationToken cancel = default) =>
        health.Watch(inner.LatestConsent(deviceId, idfa, pelluId, cancel));

    public Task<IReadOnlyList<StoredRow>> Consents(long after, int limit, CancellationToken cancel = default) =>
        health.Watch(inner.Consents(after, limit, cancel));

    public Task<DashboardTotals> Totals(CancellationToken cancel = default) => health.Watch(inner.Totals(cancel));

    private static async Task<bool> Done(Task call)
    {
        await call.ConfigureAwait(false);
        return true;
    }
}
