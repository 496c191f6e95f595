using System.Runtime.InteropServices;

namespace KivoSdk;

/// <summary>
/// Device facts of a desktop computer; the locale comes from LC_ALL / LC_MESSAGES / LANG. The device id and the
/// network state are the engine's: one id per install (data folder), the one the SDK's requests carry too, and the
/// engine's reachability probe, which is read at most once a second however often it is asked.
/// </summary>
public sealed class DesktopDeviceFacts : IDeviceFacts
{
    private const string Unknown = "unknown";

    private static readonly Dictionary<string, string> s_languages = new(StringComparer.OrdinalIgnoreCase)
    {
        ["ar"] = "Arabic",
        ["cs"] = "Czech",
        ["da"] = "Danish",
        ["de"] = "German",
        ["el"] = "Greek",
        ["en"] = "English",
        ["es"] = "Spanish",
        ["fi"] = "Finnish",
        ["fr"] = "French",
        ["he"] = "Hebrew",
        ["hu"] = "Hungarian",
        ["id"] = "Indonesian",
        ["it"] = "Italian",
        ["ja"] = "Japanese",
        ["ko"] = "Korean",
        ["nl"] = "Dutch",
        ["no"] = "Norwegian",
        ["nb"] = "Norwegian",
        ["pl"] = "Polish",
        ["pt"] = "Portuguese",
        ["ro"] = "Romanian",
        ["ru"] = "Russian",
        ["sv"] = "Swedish",
        ["th"] = "Thai",
        ["tr"] = "Turkish",
        ["uk"] = "Ukrainian",
        ["vi"] = "Vietnamese",
        ["zh"] = "Chinese",
    };

    private readonly Func<string, string?> _environment;

    public DesktopDeviceFacts(Func<string, string?>? environment = null, int screenWidth = 540, int screenHeight = 960)
    {
        _environment = environment ?? Environment.GetEnvironmentVariable;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public string Model => ReadFirstLine("/sys/devices/virtual/dmi/id/product_name") ?? Unknown;

    public string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>
    /// Only the language part is looked up, ignoring case, so pt_BR and pt_PT both give
    /// "Portuguese".
    /// </summary>
    public string Language => s_languages.GetValueOrDefault(LocaleParts().Language, "Unknown");

    public string DeviceId => KivoRuntime.Current?.Application.deviceUniqueIdentifier ?? Unknown;

    /// <summary>
    /// LocaleParts gives an empty country when the locale has none or not a two-letter one, and
    /// that becomes "unknown" here.
    /// </summary>
    public string CountryCode => LocaleParts().Country is { Length: > 0 } c ? c : Unknown;

    public string Carrier => Unknown;

    // The engine's probe answers from its last look; asking the system here would cost every frame that asks.
    public NetworkReachability Reachability =>
        KivoRuntime.Current is { } engine ? (NetworkReachability)(int)engine.Application.internetReachability : NetworkReachability.NotReachable;

    public bool IsMobilePlatform => false;

    public int ScreenWidth { get; }

    public int ScreenHeight { get; }

    public float Dpi => 96f;

    // "pt_BR.UTF-8" or "pt-BR" → (pt, BR); "C" and "POSIX" name no country.
    internal (string Language, string Country) LocaleParts()
    {
        // The first variable that is not empty wins, in this order. LC_ALL set to "C" therefore
        // hides LANG set to "pt_BR", and no country results.
        var locale = new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(_environment).FirstOrDefault(v => !string.IsNullOrEmpty(v)) ?? "";
        var core = locale.Split('.', '@')[0];
        if (core is "" or "C" or "POSIX")
        {
            return ("", "");
        }
        var parts = core.Split('_', '-');
        // Only a two-character second part counts as a country: "pt_br" gives BR, while "es_419"
        // and "zh_Hant_TW" give none.
        var country = parts.Length > 1 && parts[1].Length == 2 ? parts[1].ToUpperInvariant() : "";
        return (parts[0], country);
    }

    private static string? ReadFirstLine(string path)
    {
        try
        {
            // A blank first line trims to empty and is treated like a missing file, so callers
            // only have to test for null.
            var line = File.Exists(path) ? File.ReadLines(path).FirstOrDefault()?.Trim() : null;
            return string.IsNullOrEmpty(line) ? null : line;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
