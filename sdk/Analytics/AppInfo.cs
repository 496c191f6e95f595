using System.Reflection;
using System.Text.Json.Serialization;
using DipDye.Platform;

namespace KivoSdk;

/// <summary>Which application and SDK sent the event; read once per run.</summary>
public sealed class AppInfo
{

    [JsonPropertyName("id")]
    public string? Id { get; set; }

    [JsonPropertyName("app_version")]
    public string? AppVersion { get; set; }

    /// <summary>The version of the engine layer the game runs on.</summary>
    [JsonPropertyName("dipdye_engine_version")]
    public string? EngineVersion { get; set; }

    [JsonPropertyName("sdk_version")]
    public string? SdkVersion { get; set; }

    [JsonPropertyName("game_id")]
    public string? GameId { get; set; }

    public static AppInfo Current => KivoRuntime.Context.Part(s_read);

    private static readonly Func<AppInfo> s_read = Read;

    private static AppInfo Read()
    {
        // Without a current runtime the id and version stay null, and that result is cached too,
        // so Current should first be read once the runtime exists.
        var app = KivoRuntime.Current?.Application;
        return new AppInfo
        {
            Id = app?.identifier,
            AppVersion = app?.version,
            EngineVersion = EngineVersionText(),
            SdkVersion = Version.Number,
            GameId = Settings.Instance.PelluGameId,
        };
    }

    /// <summary>
    /// An informational version of "1.4.0+abc" gives "1.4.0"; without that attribute the assembly
    /// version is used, then "unknown".
    /// </summary>
    private static string EngineVersionText()
    {
        var assembly = typeof(Engine).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // The build appends "+commit"; the version is what the backend groups by.
        return informational?.Split('+')[0] ?? assembly.GetName().Version?.ToString() ?? "unknown";
    }
}
