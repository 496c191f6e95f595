using System.Globalization;
using System.Text.Json;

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

    /// <summary>Where the values come from, for the person at the console ("the file …", "the backend at …").</summary>
    string Origin => GetType().Name;

    /// <summary>Whether the answer comes over the network, in its own (wall-clock) time.</summary>
    bool OverTheNetwork => false;
}

/// <summary>
/// The remote configuration: defaults, a fetch into a pending set, activation into the active set,
/// and values read as text. Fetches complete on the engine's real clock so headless runs repeat.
/// The active set is kept in the engine's preferences, so a start whose fetch fails reads the values
/// the last activation made active rather than the built-in defaults.
/// </summary>
public sealed class RemoteConfigService
{
    /// <summary>The preference under which the last active values are kept, as a JSON object of key → text.</summary>
    public const string ActiveValuesKey = "RemoteConfig.ActiveValues";

    private readonly Engine _engine;
    private readonly IRemoteConfigSource? _source;
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _fetched;
    private bool _activeRead;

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
        Active.TryGetValue(key, out var v) ? v : _defaults.GetValueOrDefault(key, "");

    public bool HasValue(string key) => Active.ContainsKey(key) || _defaults.ContainsKey(key);

    private Dictionary<string, string> Active
    {
        get
        {
            if (!_activeRead)
            {
                _activeRead = true;
                ReadLastActive();
            }
            return _active;
        }
    }

    private void ReadLastActive()
    {
        var prefs = _engine.Prefs;
        if (!prefs.HasKey(ActiveValuesKey))
        {
            return;
        }
        try
        {
            var stored = JsonSerializer.Deserialize(prefs.GetString(ActiveValuesKey), PlatformJsonContext.Default.DictionaryStringString);
            if (stored is not null)
            {
                _active = new Dictionary<string, string>(stored, StringComparer.Ordinal);
            }
        }
        catch (JsonException ex)
        {
            // Only a copy of fetched values: the defaults stand in until the next fetch.
            _engine.Console.LogWarning("The last active remote values could not be read (" + ex.Message + "); the built-in defaults stand in until the next fetch.");
            prefs.DeleteKey(ActiveValuesKey);
        }
    }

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
            // A headless run steps its clocks far faster than any network answers, and would give up on the answer
            // before it came: it waits for it in place (the source bounds the wait), so that the run repeats.
            var values = _engine.Options.Headless && _source.OverTheNetwork
                ? _source.FetchAsync(CancellationToken.None).GetAwaiter().GetResult()
                : await _source.FetchAsync(CancellationToken.None);
            _fetched = new Dictionary<string, string>(values, StringComparer.Ordinal);
            lastFetchStatus = LastFetchStatus.Success;
            _engine.Console.Tell(values.Count == 0
                ? "remote values: none from " + _source.Origin + "; using built-in settings"
                : string.Create(CultureInfo.InvariantCulture, $"remote values: {values.Count} from {_source.Origin}"));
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
        _activeRead = true;
        _fetched = null;
        _engine.Prefs.SetString(ActiveValuesKey, JsonSerializer.Serialize(_active, PlatformJsonContext.Default.DictionaryStringString));
        _engine.Prefs.Save();
        return Task.FromResult(true);
    }

    private void Fail(FetchFailureReason reason, string why, bool asWarning = true)
    {
        lastFetchFailureReason = reason;
        lastFetchStatus = LastFetchStatus.Failure;
        _engine.Console.Write(asWarning ? LogType.Warning : LogType.Log, "Remote config fetch failed: " + why);
    }
}
