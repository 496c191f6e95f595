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
        engine.UI.textLanguage = engine.Application.systemLocale.Language;
        Game.GameText.table = StringTable.Load(engine.Resources, engine.Application.systemLocale, engine.Console.Log, BuiltInContent.English);
        engine.Sound.buttonClick = GameSounds.ButtonClick;
        engine.Sound.effectsVolume = GameSounds.EffectsLevel;
        GameSettings.ApplyStoredSoundSwitches(engine);
        GameHost.Reset(engine, options.Seed);
        GameHost.remoteConfig = new RemoteConfigService(engine, RemoteSource(engine, options));
        GameHost.platformAnalytics = new PlatformAnalytics(engine);
        // What the game logs on the platform service reaches the publisher's backend as well.
        PlatformAnalyticsBridge.Connect(GameHost.platformAnalytics);

        KivoRuntime.Bind(engine);
        if (options.DevBackend)
        {
            SettingsOverrides.UseDevBackend(Settings.Instance);
        }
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

    private static IRemoteConfigSource? RemoteSource(Engine engine, LaunchOptions options)
    {
        if (options.RemoteConfig is not { } file)
        {
            return null;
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

    public void Dispose()
    {
        _database.Flush();
        _database.Dispose();
    }
}
