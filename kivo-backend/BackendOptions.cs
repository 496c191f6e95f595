namespace Kivo.Backend;

/// <summary>The "Kivo" configuration section: where to listen, what to store, and the envelope key.</summary>
public sealed class BackendOptions
{
    public const string Section = "Kivo";

    /// <summary>Listen address; loopback unless told otherwise.</summary>
    public string Host { get; set; } = "127.0.0.1";

    public int ConsentPort { get; set; } = 3001;

    public int ConfigPort { get; set; } = 3002;

    public int CrossPromoPort { get; set; } = 3003;

    public int AnalyticsPort { get; set; } = 3004;

    /// <summary>"sqlite" (embedded, the default) or "postgres".</summary>
    public string Store { get; set; } = "";

    /// <summary>SQLite file; empty means the data folder's kivo-backend.db.</summary>
    public string Database { get; set; } = "";

    /// <summary>The PostgreSQL connection string (keywords or a postgres:// URL) when the store is "postgres". Never logged.</summary>
    public string ConnectionString { get; set; } = "";

    /// <summary>
    /// On PostgreSQL, the months of events kept before the current one (by each event's own timestamp); older
    /// monthly partitions are dropped at start and every hour. 0 keeps every month. The dashboard's totals stay.
    /// </summary>
    public int RetentionMonths { get; set; }

    /// <summary>The 32-character envelope key shared with the game. Never logged.</summary>
    public string CryptoKey { get; set; } = "";

    /// <summary>The largest request body served; a larger one answers 413.</summary>
    public int MaxBodyBytes { get; set; } = 1 << 20;

    /// <summary>How long a request body may take to arrive in full; a slower one is answered 408.</summary>
    public double BodyTimeoutSeconds { get; set; } = 10;

    public TimeSpan BodyTimeout => TimeSpan.FromSeconds(Math.Clamp(BodyTimeoutSeconds, 0.1, 3600));

    /// <summary>
    /// The token that the read endpoints (stored events, consents, the dashboard) ask for when the backend listens
    /// beyond loopback. Empty there means reads are off. Never logged.
    /// </summary>
    public string ReadToken { get; set; } = "";

    /// <summary>Whether a user without a recorded consent is asked for one.</summary>
    public bool NeedsConsent { get; set; } = true;

    /// <summary>
    /// The consent screens' texts by language ("fr", "pt-BR" …), each a record of the screens' keys. The query's answer
    /// carries the set for the language the request names (the same code, else the same language) and no texts for a
    /// language missing here, so that the SDK's own translations stand. None are shipped.
    /// </summary>
    public Dictionary<string, Dictionary<string, string>> ConsentTexts { get; set; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// The game's remote values, key → text as the game reads them (JSON-valued keys written as a string); served on
    /// the configuration port at /remote-values and checked by the game's own ranges when the backend starts.
    /// </summary>
    public Dictionary<string, string> RemoteValues { get; set; } = new(StringComparer.Ordinal);

    public GeoOptions Geo { get; set; } = new();

    public GameConfigOptions GameConfig { get; set; } = new();

    public int PortOf(BackendService service) => service switch
    {
        BackendService.Consent => ConsentPort,
        BackendService.Config => ConfigPort,
        BackendService.CrossPromo => CrossPromoPort,
        _ => AnalyticsPort,
    };

    public sealed class GeoOptions
    {
        public string Continent { get; set; } = "";

        public string Country { get; set; } = "";

        public string Region { get; set; } = "";

        public string City { get; set; } = "";
    }

    public sealed class GameConfigOptions
    {
        public bool ForceLogLevel { get; set; }

        public int LogLevel { get; set; }

        public int BatchSize { get; set; } = 50;

        public int BatchWindow { get; set; } = 10;

        public int EngagementTrackerSeconds { get; set; } = 30;

        public bool UseCrossPromotion { get; set; }
    }
}
