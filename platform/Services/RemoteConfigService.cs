using System.Globalization;

namespace DipDye.Platform;

public enum LastFetchStatus
{
    Success = 0,
    Failure = 1,
    Pending = 2,
}

public enum FetchFailureReason
{
    Invalid = 0,
    Throttled = 1,
    Error = 2,
}

/// <summary>Where fetched values come from: a file, the publisher backend, or nowhere.</summary>
public interface IRemoteConfigSource
{
    /// <summary>Returns key → text, or throws when the source cannot answer.</summary>
    Task<IReadOnlyDictionary<string, string>> FetchAsync(CancellationToken token);
}

/// <summary>
/// The remote configuration: defaults, a fetch into a pending set, activation into the active set,
/// and values read as text. Fetches complete on the engine's real clock so headless runs repeat.
/// </summary>
public sealed class RemoteConfigService
{
    private readonly Engine _engine;
    private readonly IRemoteConfigSource? _source;
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _fetched;

    public RemoteConfigService(Engine engine, IRemoteConfigSource? source, float latencySeconds = 1.5f)
    {
        _engine = engine;
        _source = source;
        LatencySeconds = latencySeconds;
    }

    /// <summary>How long a fetch takes, on the engine's real clock.</summary>
    public float LatencySeconds { get; }

    public LastFetchStatus lastFetchStatus { get; private set; } = LastFetchStatus.Pending;

    public FetchFailureReason lastFetchFailureReason { get; private set; } = FetchFailureReason.Invalid;

    public void SetDefaults(IEnumerable<KeyValuePair<string, object>> defaults)
    {
        foreach (var (key, value) in defaults)
        {
            _defaults[key] = value switch
            {
                bool b => b ? "true" : "false",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => value?.ToString() ?? "",
            };
        }
    }

    /// <summary>The active value of <paramref name="key"/> as text: fetched and activated, else the default, else "".</summary>
    public string GetString(string key) =>
        _active.TryGetValue(key, out var v) ? v : _defaults.GetValueOrDefault(key, "");

    public bool HasValue(string key) => _active.ContainsKey(key) || _defaults.ContainsKey(key);

    /// <summary>Fetches into the pending set. Completes with the status set; never throws.</summary>
    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        _ = cacheExpiration;
        lastFetchStatus = LastFetchStatus.Pending;
        await _engine.Async.RealSeconds(LatencySeconds);
        if (_source is null)
        {
            // Playing offline is the usual case, not a fault: the person hears of it once, plainly.
            Fail(FetchFailureReason.Error, "no remote configuration source", asWarning: false);
            _engine.Console.Tell("offline: using built-in settings");
            return;
        }
        try
        {
            var values = await _source.FetchAsync(CancellationToken.None);
            _fetched = new Dictionary<string, string>(values, StringComparer.Ordinal);
            lastFetchStatus = LastFetchStatus.Success;
        }
        catch (Exception ex)
        {
            Fail(FetchFailureReason.Error, ex.Message);
        }
    }

    /// <summary>Makes the last fetched values active. Returns false when there was nothing new.</summary>
    public Task<bool> ActivateAsync()
    {
        if (_fetched is null)
        {
            return Task.FromResult(false);
        }
        _active = _fetched;
        _fetched = null;
        return Task.FromResult(true);
    }

    private void Fail(FetchFailureReason reason, string why, bool asWarning = true)
    {
        lastFetchFailureReason = reason;
        lastFetchStatus = LastFetchStatus.Failure;
        _engine.Console.Write(asWarning ? LogType.Warning : LogType.Log, "Remote config fetch failed: " + why);
    }
}
