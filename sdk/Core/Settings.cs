using System.Text.Json;
using System.Text.Json.Serialization;
using DipDye.Platform;

namespace KivoSdk;

/// <summary>
/// The "KivoSettings" asset: build flags, endpoints and the envelope key. Every host and the key live here
/// (or in an environment / command-line override, see <see cref="SettingsOverrides"/>), never in code.
/// </summary>
public sealed class Settings
{
    public const string AssetName = "KivoSettings";

    // The settings of one binding of the SDK; the lock guards the first load.
    private sealed class InUse
    {
        public readonly object gate = new();
        public Settings? settings;
    }

    private static InUse Held => KivoRuntime.Context.Part<InUse>();

    public string PelluGameId { get; set; } = "";

    [JsonConverter(typeof(JsonStringEnumConverter<LogLevel>))]
    public LogLevel LogLevel { get; set; } = LogLevel.Error;

    public bool DebugMode { get; set; }

    public bool DevelopmentMode { get; set; }

    public bool UseCrossPromotion { get; set; }

    /// <summary>
    /// After consent, run the identity chain once a start: advertising id, the publisher's consent query,
    /// the SDK configuration and the geolocation lookup that starts a new user's first session.
    /// </summary>
    public bool RunIdentityChain { get; set; }

    public bool UsePushNotifications { get; set; }

    public string AttributionAppToken { get; set; } = "";

    [JsonConverter(typeof(JsonStringEnumConverter<AttributionEnvironment>))]
    public AttributionEnvironment AttributionEnvironment { get; set; } = AttributionEnvironment.Sandbox;

    /// <summary>Banner strip colour as "#RRGGBB" or "#RRGGBBAA".</summary>
    public string BannerBackgroundColor { get; set; } = "#000000";

    /// <summary>The 32-character envelope key shared with the backend. Never logged, never shown.</summary>
    public string CryptoKey { get; set; } = "";

    public string ConsentUrl { get; set; } = "";

    /// <summary>
    /// The one web site of every page the game opens: the consent screens' "/privacy", "/consent", "/terms" and
    /// "/request", the consent pop-up's terms and privacy links, the settings window's privacy policy.
    /// </summary>
    public string PrivacySiteUrl { get; set; } = "https://dipdye.example";

    /// <summary>A page of <see cref="PrivacySiteUrl"/> ("/terms"); a full address is taken as it is.</summary>
    public string PageUrl(string page) =>
        page.StartsWith('/') ? PrivacySiteUrl.TrimEnd('/') + page : page;

    public string ConsentDevUrl { get; set; } = "";

    public string SdkConfigUrl { get; set; } = "";

    public string SdkConfigDevUrl { get; set; } = "";

    public string AnalyticsUrl { get; set; } = "";

    public string AnalyticsDevUrl { get; set; } = "";

    public string IdentityUrl { get; set; } = "";

    public string IdentityDevUrl { get; set; } = "";

    public string CrossPromoUrl { get; set; } = "";

    public string CrossPromoDevUrl { get; set; } = "";

    /// <summary>Host of the local development backend (plain HTTP); only this machine unless <see cref="AllowPlainHttpToLocalServer"/>.</summary>
    public string LocalServerHost { get; set; } = "";

    /// <summary>Lets plain HTTP, device data and all, go to a <see cref="LocalServerHost"/> that is not this machine; logged when used.</summary>
    public bool AllowPlainHttpToLocalServer { get; set; }

    public int LocalConsentPort { get; set; } = 3001;

    public int LocalConfigPort { get; set; } = 3002;

    public int LocalCrossPromoPort { get; set; } = 3003;

    public int LocalAnalyticsPort { get; set; } = 3004;

    /// <summary>
    /// How long a request to the backend may take before it fails as a time-out. Not read from the asset: the
    /// composition root or a test sets it.
    /// </summary>
    [JsonIgnore]
    public TimeSpan RequestTimeout { get; set; } = KivoHttp.DefaultRequestTimeout;

    /// <summary>How long a quit waits for the events still unconfirmed (<see cref="LastChanceDelivery"/>).</summary>
    [JsonIgnore]
    public TimeSpan QuitDeliveryBudget { get; set; } = LastChanceDelivery.Budget;

    /// <summary>The clock request time-outs are measured by.</summary>
    [JsonIgnore]
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>True when neither build flag is set: bodies and answers travel enciphered.</summary>
    [JsonIgnore]
    public bool IsProduction => !DebugMode && !DevelopmentMode;

    /// <summary>The settings in use: the asset of the bound engine plus the process's overrides, loaded once.</summary>
    public static Settings Instance
    {
        get
        {
            var held = Held;
            lock (held.gate)
            {
                return held.settings ??= Load(KivoRuntime.Current, Environment.GetEnvironmentVariables(), Environment.GetCommandLineArgs());
            }
        }
    }

    /// <summary>The settings in use, or null when no asset exists.</summary>
    public static Settings? NullableInstance
    {
        get
        {
            var held = Held;
            lock (held.gate)
            {
                if (held.settings is not null)
                {
                    return held.settings;
                }
            }
            return ReadAsset(KivoRuntime.Current) is null ? null : Instance;
        }
    }

    /// <summary>Replaces the settings in use (composition root, tests); null reloads on next access.</summary>
    public static void Use(Settings? settings)
    {
        var held = Held;
        lock (held.gate)
        {
            held.settings = settings;
        }
    }

    /// <summary>The asset found under the engine's resources, then environment, then command line.</summary>
    public static Settings Load(Engine? engine, System.Collections.IDictionary environment, IReadOnlyList<string> args)
    {
        var settings = ReadAsset(engine) ?? new Settings();
        SettingsOverrides.Apply(settings, environment, args);
        return settings;
    }

    internal static Settings? ReadAsset(Engine? engine)
    {
        var root = engine?.Resources.Root ?? Path.Combine(AppContext.BaseDirectory, "Resources");
        var path = Path.Combine(root, AssetName + ".json");
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllText(path), KivoJsonContext.Default.Settings);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Instance.Error($"{AssetName} is unreadable ({ex.GetType().Name}); using defaults.");
            return null;
        }
    }

    public Settings Clone()
    {
        var copy = (Settings)MemberwiseClone();
        return copy;
    }

    // The key stays out of every printout.
    public override string ToString() =>
        $"Settings(GameId={PelluGameId}, LogLevel={LogLevel}, Debug={DebugMode}, Dev={DevelopmentMode}, Key={(CryptoKey.Length > 0 ? "set" : "unset")})";
}
