using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace KivoSdk;

/// <summary>
/// Overrides of the settings asset. Environment: KIVO_ + the field in upper snake case (KIVO_CRYPTO_KEY,
/// KIVO_ANALYTICS_URL). Command line: --kivo- + the field in kebab case (--kivo-analytics-url URL or =URL),
/// and --dev-backend. The key is not taken from the command line, where every process list would show it;
/// use KIVO_CRYPTO_KEY or --kivo-crypto-key-file FILE.
/// </summary>
public static class SettingsOverrides
{
    public const string EnvironmentPrefix = "KIVO_";
    public const string ArgumentPrefix = "--kivo-";
    public const string DevBackendArgument = "--dev-backend";
    public const string KeyFileArgument = "--kivo-crypto-key-file";

    private static readonly PropertyInfo[] s_fields = typeof(Settings)
        .GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(p => p.CanWrite)
        .ToArray();

    public static void Apply(Settings settings, IDictionary environment, IReadOnlyList<string> args)
    {
        foreach (var field in s_fields)
        {
            if (environment[EnvironmentPrefix + UpperSnake(field.Name)] is string value)
            {
                Set(settings, field, value, "environment");
            }
        }

        bool devBackend = false;
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == DevBackendArgument)
            {
                devBackend = true;
                continue;
            }
            if (!arg.StartsWith(ArgumentPrefix, StringComparison.Ordinal))
            {
                continue;
            }
            string name = arg;
            string? value = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                value = args[++i];
            }
            if (value is null)
            {
                continue;
            }
            if (name == KeyFileArgument)
            {
                ReadKeyFile(settings, value);
                continue;
            }
            var field = s_fields.FirstOrDefault(f => ArgumentPrefix + Kebab(f.Name) == name);
            if (field is null)
            {
                continue;
            }
            if (field.Name == nameof(Settings.CryptoKey))
            {
                Log.Instance.Error($"The key is not taken from the command line; use {EnvironmentPrefix}CRYPTO_KEY or {KeyFileArgument}.");
                continue;
            }
            Set(settings, field, value, "command line");
        }

        // Last, so that a host or port given anywhere on the line is the one used.
        if (devBackend)
        {
            UseDevBackend(settings);
        }
    }

    /// <summary>--dev-backend: the local servers for everything, analytics included (through its host setting).</summary>
    public static void UseDevBackend(Settings settings)
    {
        settings.DevelopmentMode = true;
        if (settings.LocalServerHost.Length > 0)
        {
            settings.AnalyticsUrl = string.Create(CultureInfo.InvariantCulture, $"http://{HttpPaths.UrlHost(settings.LocalServerHost)}:{settings.LocalAnalyticsPort}/");
        }
    }

    private static void ReadKeyFile(Settings settings, string path)
    {
        try
        {
            settings.CryptoKey = File.ReadAllText(path).Trim();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Instance.Error($"Cannot read the key file: {ex.GetType().Name}");
        }
    }

    private static void Set(Settings settings, PropertyInfo field, string value, string source)
    {
        try
        {
            object parsed = field.PropertyType switch
            {
                var t when t == typeof(string) => value,
                var t when t == typeof(bool) => value is "1" || bool.Parse(value),
                var t when t == typeof(int) => int.Parse(value, CultureInfo.InvariantCulture),
                var t when t == typeof(TimeSpan) => Seconds(value),
                var t when t.IsEnum => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
                    ? Enum.ToObject(t, n)
                    : Enum.Parse(t, value, ignoreCase: true),
                _ => throw new FormatException(),
            };
            field.SetValue(settings, parsed);
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException or OverflowException)
        {
            // The value itself may be secret; name only the field.
            Log.Instance.Error($"Ignoring the {source} override of {field.Name}: not a valid {field.PropertyType.Name}.");
        }
    }

    // A time span is given in seconds (KIVO_REQUEST_TIMEOUT=30); none is zero, negative or endless.
    private static TimeSpan Seconds(string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0 && seconds <= TimeSpan.MaxValue.TotalSeconds / 2
            ? TimeSpan.FromSeconds(seconds)
            : throw new FormatException();

    internal static string UpperSnake(string name) => Words(name, '_').ToUpperInvariant();

    internal static string Kebab(string name) => Words(name, '-').ToLowerInvariant();

    private static string Words(string name, char separator)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < name.Length; i++)
        {
            // A capital that starts a new word: after a lower-case letter, or ending a run of capitals (SDKConfig).
            if (i > 0 && char.IsUpper(name[i]) && (char.IsLower(name[i - 1]) || (i + 1 < name.Length && char.IsLower(name[i + 1]) && char.IsUpper(name[i - 1]))))
            {
                sb.Append(separator);
            }
            sb.Append(name[i]);
        }
        return sb.ToString();
    }
}
