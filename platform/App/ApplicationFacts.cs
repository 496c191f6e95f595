using System.Runtime.InteropServices;

namespace DipDye.Platform;

/// <summary>Facts about the running application and the device, and the few device services the game asks for.</summary>
public sealed class ApplicationFacts
{
    /// <summary>Plain preference holding the advertising id this install answers with.</summary>
    public const string AdvertisingIdKey = "DipDye.AdvertisingId";

    /// <summary>Plain preference holding the device id, so it stays the same for one data folder.</summary>
    public const string DeviceIdKey = "DipDye.DeviceId";

    private readonly Engine _engine;
    private readonly NetworkProbe _network = new();
    private readonly Lazy<string> _deviceModel = new(ReadDeviceModel);
    private readonly Lazy<SystemLocale> _locale = new(() => SystemLocale.FromEnvironment(Environment.GetEnvironmentVariable));

    internal ApplicationFacts(Engine engine, EngineOptions options)
    {
        _engine = engine;
        version = options.Version;
        identifier = options.Identifier;
        persistentDataPath = options.DataDirectory;
        haptics = new Haptics(engine.Console);
        urlLauncher = LoggingUrlLauncher.ForProcess(engine.Console);
    }

    public string version { get; }

    public string identifier { get; }

    public string persistentDataPath { get; }

    public bool isHeadless => _engine.Options.Headless;

    /// <summary>Frames a second the window host aims for; 0 or less leaves it to the host. Headless runs step as fast as they can.</summary>
    public int targetFrameRate { get; set; } = -1;

    /// <summary>The network state; <see cref="reachabilityOverride"/> wins when set (tests, command-line settings).</summary>
    public NetworkReachability internetReachability => reachabilityOverride ?? _network.Current();

    public NetworkReachability? reachabilityOverride { get; set; }

    /// <summary>
    /// Where <see cref="OpenURL"/> sends checked addresses: the desktop's xdg-open unless replaced (demo runs log
    /// them instead), or the log under <see cref="LoggingUrlLauncher.NoBrowserVariable"/>.
    /// </summary>
    public IUrlLauncher urlLauncher { get; set; }

    public Haptics haptics { get; }

    public string deviceModel => _deviceModel.Value;

    public string operatingSystem => RuntimeInformation.OSDescription;

    public SystemLanguage systemLanguage => systemLocale.LanguageName;

    /// <summary>The desktop's locale, or the one the player chose instead (<see cref="localeOverride"/>).</summary>
    public SystemLocale systemLocale => localeOverride ?? _locale.Value;

    /// <summary>A language chosen on the command line, in place of the desktop's.</summary>
    public SystemLocale? localeOverride { get; set; }

    /// <summary>A random id made once and kept in the plain preferences, so it is stable per data folder.</summary>
    public string deviceUniqueIdentifier => StoredId(DeviceIdKey, "N");

    /// <summary>
    /// Opens an absolute http or https address in the browser. Anything else is refused with an error
    /// line; headless runs only log what they would open. False when nothing was opened.
    /// </summary>
    public bool OpenURL(string? url)
    {
        if (!WebUrl.TryParse(url, out var uri, out var reason))
        {
            _engine.Console.LogError($"OpenURL refused {WebUrl.ForLog(url)}: {reason}.");
            return false;
        }
        if (isHeadless)
        {
            _engine.Console.Log($"OpenURL (headless, not opened): {WebUrl.ForLog(uri!)}");
            return false;
        }
        try
        {
            urlLauncher.Open(uri!);
            _engine.Console.Log($"OpenURL: {WebUrl.ForLog(uri!)}");
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _engine.Console.LogError($"OpenURL could not start the browser for {WebUrl.ForLog(uri!)} ({ex.Message}).");
            return false;
        }
    }

    /// <summary>
    /// Whether the user lets adverts track them; off (DIPDYE_LIMIT_AD_TRACKING=1) the advertising id is still
    /// answered, flagged as not to be used, as phones do.
    /// </summary>
    public bool adTrackingEnabled { get; set; } = Environment.GetEnvironmentVariable("DIPDYE_LIMIT_AD_TRACKING") != "1";

    /// <summary>
    /// Answers on the main thread at the next frame with this install's advertising id (a random UUID
    /// kept in the plain preferences) and <see cref="adTrackingEnabled"/>. Always accepted on the desktop.
    /// </summary>
    public bool RequestAdvertisingIdentifierAsync(AdvertisingIdentifierCallback callback)
    {
        var id = StoredId(AdvertisingIdKey, "D");
        bool tracking = adTrackingEnabled;
        _engine.MainThread.Enqueue(() => callback(id, tracking, ""));
        return true;
    }

    private string StoredId(string key, string format)
    {
        var prefs = _engine.Prefs;
        if (Guid.TryParseExact(prefs.GetString(key), format, out var known))
        {
            return known.ToString(format);
        }
        var id = Guid.NewGuid().ToString(format);
        prefs.SetString(key, id);
        prefs.Save();
        return id;
    }

    private static string ReadDeviceModel()
    {
        var product = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name");
        var vendor = ReadFirstLine("/sys/devices/virtual/dmi/id/sys_vendor");
        return (product, vendor) switch
        {
            ("", "") => "unknown",
            (_, "") => product,
            ("", _) => vendor,
            _ => $"{product} ({vendor})",
        };
    }

    private static string ReadFirstLine(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadLines(path).FirstOrDefault()?.Trim() ?? "" : "";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }
}
