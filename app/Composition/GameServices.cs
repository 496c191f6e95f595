using DipDye.Game;
using DipDye.Platform;
using KivoSdk;

namespace DipDye;

/// <summary>
/// Wires the engine to the durable stores, the SDK, the remote configuration and the game's statics.
/// Everything the scenes reach through singletons is set here, once, before the first scene.
/// </summary>
public sealed class GameServices : IDisposable
{
    private readonly PreferenceDatabase _database;

    private GameServices(PreferenceDatabase database) => _database = database;

    public static GameServices Install(Engine engine, LaunchOptions options)
    {
        var dataDir = engine.Options.DataDirectory;
        var database = PreferenceDatabase.Open(dataDir, engine.Console, StoreKey.SettingFromEnvironment());
        engine.UsePreferences(database);

        if (options.Language is { } language)
        {
            engine.Application.localeOverride = SystemLocale.Parse(language);
        }
        GameHost.Reset(engine, options.Seed);
        engine.UI.textLanguage = engine.Application.systemLocale.Language;
        Game.GameText.table = StringTable.Load(engine.Resources, engine.Application.systemLocale, engine.Console.Log, BuiltInContent.English);
        engine.Sound.buttonClick = GameSounds.ButtonClick;
        engine.Sound.effectsVolume = GameSounds.EffectsLevel;
        GameSettings.ApplyStoredSoundSwitches(engine);
        KivoRuntime.Bind(engine);
        GameHost.platformAnalytics = new PlatformAnalytics(engine);
        // What the game logs on the platform service reaches the publisher's backend as well.
        PlatformAnalyticsBridge.Connect(GameHost.platformAnalytics);
        if (options.DevBackend)
        {
            SettingsOverrides.UseDevBackend(Settings.Instance);
        }
        // After the SDK's settings: with --dev-backend the values come from the backend's configuration port.
        GameHost.remoteConfig = new RemoteConfigService(engine, RemoteSource(engine, options));
        if (options.LogLevel == "debug")
        {
            Settings.Instance.LogLevel = KivoSdk.LogLevel.Debug;
        }
        var ads = SdkTemplates.Register(engine, options);
        return new GameServices(database) { SimulatedAds = ads };
    }

    /// <summary>The store behind the engine's preferences.</summary>
    public PreferenceDatabase Database => _database;

    /// <summary>The simulated mediation SDK, when adverts are simulated.</summary>
    public Morva.SimulatedMediationSdk? SimulatedAds { get; private init; }

    /// <summary>How long the boot waits for the backend's remote values before it goes on with the stored ones.</summary>
    public static readonly TimeSpan BackendValuesTimeout = TimeSpan.FromSeconds(3);

    // A file given on the command line wins; else, with --dev-backend, the backend serves the values; else none.
    private static IRemoteConfigSource? RemoteSource(Engine engine, LaunchOptions options)
    {
        if (options.RemoteConfig is not { } file)
        {
            return options.DevBackend ? BackendSource() : null;
        }
        var path = Path.GetFullPath(file);
        const string fallback = "the stored configuration (or the last fetched values, or the built-in defaults) is used.";
        if (Directory.Exists(path))
        {
            engine.Console.LogError($"Remote configuration '{path}' is a folder, not a file; " + fallback);
            return null;
        }
        if (!File.Exists(path))
        {
            engine.Console.LogError($"Remote configuration file '{path}' does not exist; " + fallback);
            return null;
        }
        return new FileRemoteConfigSource(path);
    }

    private static IRemoteConfigSource? BackendSource()
    {
        // The SDK's own rules for the local server's address (plain HTTP only to this machine unless allowed).
        var config = HttpPaths.GetUrl(RequestType.GetGameConfig, Settings.Instance);
        return config.Length > 0 && Uri.TryCreate(config + "remote-values", UriKind.Absolute, out var url)
            ? new HttpRemoteConfigSource(url, BackendValuesTimeout)
            : null;
    }

    public void Dispose()
    {
        _database.Flush();
        _database.Dispose();
    }
}
