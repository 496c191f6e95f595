namespace Kivo.Backend;

/// <summary>One stored row as it is paged out: its place in the store and the JSON the client sent.</summary>
public readonly record struct StoredRow(long Id, string Json);

/// <summary>
/// What the backend keeps: analytics events, one row per event id however often a client sends it, and consent
/// records, appended and never changed. Every backend process holds no state of its own beyond it, so several
/// processes may serve one store.
/// </summary>
public interface IStore
{
    /// <summary>Stores the events; one already stored under the same id is kept as it was. Returns how many were new.</summary>
    Task<int> AddEvents(IReadOnlyList<(string Id, string Json)> events, CancellationToken cancel = default);

    /// <summary>Up to <paramref name="limit"/> events stored after row <paramref name="after"/>, oldest first.</summary>
    Task<IReadOnlyList<StoredRow>> Events(long after, int limit, CancellationToken cancel = default);

    Task AddConsent(string? deviceId, string? idfa, string? pelluId, bool adsConsent, string json, CancellationToken cancel = default);

    /// <summary>
    /// The latest recorded advertising choice of this device (or advertising id) for this game. An id that names no
    /// one (the all-zero advertising id, an empty one) matches nothing (<see cref="DeviceKeys"/>).
    /// </summary>
    Task<bool?> LatestConsent(string? deviceId, string? idfa, string? pelluId, CancellationToken cancel = default);

    /// <summary>Up to <paramref name="limit"/> consent records after row <paramref name="after"/>, oldest first.</summary>
    Task<IReadOnlyList<StoredRow>> Consents(long after, int limit, CancellationToken cancel = default);

    /// <summary>The dashboard's running totals, kept in the same transaction as each stored event.</summary>
    Task<DashboardTotals> Totals(CancellationToken cancel = default);
}

/// <summary>The store cannot be reached right now (connection lost, server restarting, disk busy): answered 503.</summary>
public sealed class StoreUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
