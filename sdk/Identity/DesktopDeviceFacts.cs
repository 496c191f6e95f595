using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace KivoSdk;

/// <summary>Device facts of a desktop computer; the locale comes from LC_ALL / LC_MESSAGES / LANG.</summary>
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

    private readonly Lazy<string> _deviceId;
    private readonly Func<string, string?> _environment;

    public DesktopDeviceFacts(string appIdentifier = "com.dipdye.game", Func<string, string?>? environment = null,
        int screenWidth = 540, int screenHeight = 960)
    {
        _environment = environment ?? Environment.GetEnvironmentVariable;
        _deviceId = new Lazy<string>(() => MakeDeviceId(appIdentifier));
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public string Model => ReadFirstLine("/sys/devices/virtual/dmi/id/product_name") ?? Unknown;

    public string OperatingSystem => RuntimeInformation.OSDescription;

    public string Language => s_languages.GetValueOrDefault(LocaleParts().Language, "Unknown");

    public string DeviceId => _deviceId.Value;

    public string CountryCode => LocaleParts().Country is { Length: > 0 } c ? c : Unknown;

    public string Carrier => Unknown;

    // The engine's probe answers from its last look; asking the system here would cost every frame that asks.
    public NetworkReachability Reachability => KivoRuntime.Current is { } engine
        ? (NetworkReachability)(int)engine.Application.internetReachability
        : ProbeNow();

    private static NetworkReachability ProbeNow()
    {
        {
            try
            {
                return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }

    public bool IsMobilePlatform => false;

    public int ScreenWidth { get; }

    public int ScreenHeight { get; }

    public float Dpi => 96f;

    // "pt_BR.UTF-8" or "pt-BR" → (pt, BR); "C" and "POSIX" name no country.
    internal (string Language, string Country) LocaleParts()
    {
        var locale = new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(_environment).FirstOrDefault(v => !string.IsNullOrEmpty(v)) ?? "";
        var core = locale.Split('.', '@')[0];
        if (core is "" or "C" or "POSIX")
        {
            return ("", "");
        }
        var parts = core.Split('_', '-');
        var country = parts.Length > 1 && parts[1].Length == 2 ? parts[1].ToUpperInvariant() : "";
        return (parts[0], country);
    }

    // An id stable for this machine and this game, that does not reveal the machine id itself.
    private static string MakeDeviceId(string appIdentifier)
    {
        var machine = ReadFirstLine("/etc/machine-id") ?? ReadFirstLine("/var/lib/dbus/machine-id");
        if (machine is null)
        {
            return Unknown;
        }
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(machine + "/" + appIdentifier));
        return Convert.ToHexStringLower(hash.AsSpan(0, 16));
    }

    private static string? ReadFirstLine(string path)
    {
        try
        {
            var line = File.Exists(path) ? File.ReadLines(path).FirstOrDefault()?.Trim() : null;
            return string.IsNullOrEmpty(line) ? null : line;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
