/*
 * Turns the SDK's typed event calls into a name and a parameter dictionary and logs them on the
 * connected platform service. The Log methods build the dictionary and pass it to Mirror, which
 * does nothing until Connect has supplied a service. Connect also subscribes
 * PlatformEventForwarder to that service, so events the game logs there directly reach the backend
 * queue. Mirror raises a shared flag around its own logging, and the forwarder skips events while
 * it is up. The service and the flag live in the runtime context, so bridge instances share them.
 */
using DipDye.Platform;

namespace KivoSdk;

/// <summary>
/// Mirrors the SDK's events to the platform analytics service with typed parameters: integers as 64-bit
/// integers, floating values as doubles, text as text.
/// </summary>
public sealed class PlatformAnalyticsBridge
{
    private sealed class Connection
    {
        public PlatformAnalytics? service;
        /// <summary>
        /// Covers just the handlers that run before LogEvent returns; Mirror raises it and lowers
        /// it again.
        /// </summary>
        public bool mirroring;
    }

    private static Connection Now => KivoRuntime.Context.Part<Connection>();

    /// <summary>The platform service in use; set by the composition root once the SDK is bound.</summary>
    public static PlatformAnalytics? Service => Now.service;

    /// <summary>True while the bridge itself is logging, so the forwarder does not send the event a second time.</summary>
    internal static bool IsMirroring => Now.mirroring;

    /// <summary>Uses <paramref name="service"/> from now on; what the game logs on it directly also goes to the backend.</summary>
    public static void Connect(PlatformAnalytics? service)
    {
        var now = Now;
        // Detaching before attaching keeps one subscription: connecting the same service twice
        // still forwards each event once. Passing null only detaches, and Mirror then drops what
        // it is given.
        if (now.service is not null)
        {
            now.service.EventLogged -= PlatformEventForwarder.Forward;
        }
        now.service = service;
        if (service is not null)
        {
            service.EventLogged += PlatformEventForwarder.Forward;
        }
    }

    /// <summary>The push-messaging listeners; this platform has no push service, so there is nothing to turn on.</summary>
    public void Start()
    {
        if (Settings.Instance.UsePushNotifications)
        {
            Log.Instance.Debug("Push notifications are not available on this platform", "Start");
        }
    }

    public void LogLevel(int progress, object level, LevelStatus status, float duration, IReadOnlyDictionary<string, object>? extras)
    {
        var p = new Dictionary<string, object?>
        {
            ["progress"] = (long)progress,
            ["level"] = level is int i ? (long)i : level,
            ["status"] = (long)status,
            ["duration"] = (double)duration,
        };
        // Extras go in last, so an extra keyed "status" replaces the standard value.
        AddExtras(p, extras);
        Mirror("level_event", p);
    }

    /// <summary>
    /// An int id is widened to long and other types pass unchanged. The cost is widened from float,
    /// so 0.99f is sent as 0.9900000095367432.
    /// </summary>
    public void LogMarket(string type, object id, float cost) => Mirror("market", new Dictionary<string, object?>
    {
        ["type"] = type,
        ["id"] = id is int i ? (long)i : id,
        ["cost"] = (double)cost,
    });

    /// <summary>
    /// The flag travels as 1 or 0, because the parameters are integers, doubles or text.
    /// </summary>
    public void LogInAppPurchase(string product, string currency, float price, bool valid) => Mirror("iap", new Dictionary<string, object?>
    {
        ["product"] = product,
        ["currency"] = currency,
        ["price"] = (double)price,
        ["valid"] = valid ? 1L : 0L,
    });

    public void LogGeneric(string key) => Mirror(key, new Dictionary<string, object?>());

    public void LogGenericWithParams(string key, IReadOnlyDictionary<string, object>? extras)
    {
        var p = new Dictionary<string, object?>();
        AddExtras(p, extras);
        Mirror(key, p);
    }

    public void LogImpression(AdUnitType type, string network, double revenue, string placementId, string? rewardedPlace)
    {
        var p = new Dictionary<string, object?>
        {
            ["network"] = network,
            ["revenue"] = revenue,
            ["placement_id"] = placementId,
        };
        // The key is left out, not sent empty, when the impression has no rewarded place.
        if (!string.IsNullOrEmpty(rewardedPlace))
        {
            p["rewarded_place"] = rewardedPlace;
        }
        Mirror(StringUtils.GetAdType(type) + "_impression", p);
    }

    public void LogAdRequest(AdUnitType type) => Mirror("ad_request", new Dictionary<string, object?> { ["type"] = StringUtils.GetAdType(type) });

    public void LogAdLoad(AdUnitType type, float loadTime) => Mirror("ad_load", new Dictionary<string, object?>
    {
        ["type"] = StringUtils.GetAdType(type),
        ["load_time"] = (double)loadTime,
    });

    public void LogMissedOpportunity(AdUnitType type) =>
        Mirror("missed_opportunity", new Dictionary<string, object?> { ["type"] = StringUtils.GetAdType(type) });

    public void LogCrossPromo(string name, string gameId, string gameName, string creative) => Mirror(name, new Dictionary<string, object?>
    {
        ["game_id"] = gameId,
        ["game_name"] = gameName,
        ["creative"] = creative,
    });

    /// <summary>
    /// Copies extras into the target, overwriting equal keys and skipping empty keys and null
    /// values. Numbers are widened (3 becomes 3L, 1.5f becomes 1.5d); other types become
    /// culture-invariant text, so true is sent as "True" and 2.5m as "2.5" in every locale.
    /// </summary>
    private static void AddExtras(Dictionary<string, object?> target, IReadOnlyDictionary<string, object>? extras)
    {
        if (extras is null)
        {
            return;
        }
        foreach (var (key, value) in extras)
        {
            if (string.IsNullOrEmpty(key) || value is null)
            {
                continue;
            }
            target[key] = value switch
            {
                int i => (long)i,
                long l => l,
                float f => (double)f,
                double d => d,
                _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture),
            };
        }
    }

    private static void Mirror(string name, Dictionary<string, object?> parameters)
    {
        var now = Now;
        var service = now.service;
        if (service is null)
        {
            return;
        }
        // The finally block must lower this even when LogEvent throws; left up, it would make the
        // forwarder ignore the game's later events. The exception is logged and goes no further,
        // so analytics trouble does not reach the caller.
        now.mirroring = true;
        try
        {
            service.LogEvent(name, parameters);
        }
        catch (Exception ex)
        {
            Log.Instance.Exception(ex, "Mirror");
        }
        finally
        {
            now.mirroring = false;
        }
    }
}
