namespace Morva;

/// <summary>The device's language and country as a lower-case code like "en-us".</summary>
public static class DeviceLanguage
{
    public static string Code() => FromLocale(Environment.GetEnvironmentVariable("LC_ALL"))
        ?? FromLocale(Environment.GetEnvironmentVariable("LC_MESSAGES"))
        ?? FromLocale(Environment.GetEnvironmentVariable("LANG"))
        ?? "en-us";

    /// <summary>"fr_CA.UTF-8" → "fr-ca"; "C" and "POSIX" say nothing about a language.</summary>
    public static string? FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale) || locale is "C" or "POSIX" || locale.StartsWith("C.", StringComparison.Ordinal))
        {
            return null;
        }
        var code = locale.Split('.', '@')[0].Replace('_', '-').ToLowerInvariant();
        return code.Length >= 2 ? code : null;
    }
}
