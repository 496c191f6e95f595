namespace Kivo.Backend;

/// <summary>
/// Turns a store that cannot be reached into 503 answers (the SDK keeps such events and sends them again), and
/// says once when the store went away and once when it came back, instead of a line per request.
/// </summary>
public sealed class StoreHealth(ILogger<StoreHealth> log)
{
    private readonly Lock _gate = new();
    private bool _down;
    // Counts the changes of state; a call says something about the store only if none came while it ran.
    private long _changes;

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
        long seen = Volatile.Read(ref _changes);
        try
        {
            var result = await call.ConfigureAwait(false);
            Note(down: false, seen, "");
            return result;
        }
        catch (StoreUnavailableException ex)
        {
            Note(down: true, seen, ex.Message);
            throw;
        }
    }

    private void Note(bool down, long seen, string reason)
    {
        lock (_gate)
        {
            // A call sent before the last change (one in flight when the store went, or when it came back)
            // tells of the store as it was then, and would flip the state back and forth.
            if (_down == down || _changes != seen)
            {
                return;
            }
            _down = down;
            Volatile.Write(ref _changes, _changes + 1);
        }
        if (down)
        {
            log.LogWarning("Store unavailable, answering 503 until it is back: {Reason}", reason);
        }
        else
        {
            log.LogWarning("Store reachable again.");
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
