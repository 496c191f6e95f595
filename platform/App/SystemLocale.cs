/*
 * Turns locale variables into a language and country pair, then offers that pair as a
 * SystemLanguage or as a name such as "en-US". FromEnvironment picks one variable and hands its
 * text to Parse, which lowers the language and uppers the country. Text that names no usable
 * language becomes Unknown, whose parts are both empty; StringTable.Load tests for that empty
 * language and then asks for English.
 */
namespace DipDye.Platform;

/// <summary>
/// The desktop's locale from the POSIX variables (LC_ALL, then LC_MESSAGES, then LANG), e.g. "fr_CA.UTF-8"
/// → language fr, country CA. "C" and "POSIX" name no language.
/// </summary>
public sealed record SystemLocale(string Language, string Country)
{
    public static readonly SystemLocale Unknown = new("", "");

    /// <summary>
    /// Keys ignore case because the public constructor accepts any casing, while Parse lowers its
    /// codes.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> Languages = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans,
        ["ar"] = SystemLanguage.Arabic,
        ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian,
        ["bg"] = SystemLanguage.Bulgarian,
        ["ca"] = SystemLanguage.Catalan,
        ["zh"] = SystemLanguage.Chinese,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["et"] = SystemLanguage.Estonian,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["hi"] = SystemLanguage.Hindi,
        ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>
    /// A code without an entry, the empty one included, gives SystemLanguage.Unknown, though Name
    /// still returns that code.
    /// </summary>
    public SystemLanguage LanguageName => Languages.GetValueOrDefault(Language, SystemLanguage.Unknown);

    /// <summary>"en-US", "en" without a country, "" when unknown.</summary>
    public string Name => Country.Length == 0 ? Language : $"{Language}-{Country}";

    public static SystemLocale FromEnvironment(Func<string, string?> variable)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = variable(name);
            if (!string.IsNullOrWhiteSpace(value))
            {
                // The first variable that is not blank decides, even if it names no language:
                // LC_ALL=C with LANG=fr_FR gives Unknown.
                return Parse(value);
            }
        }
        return Unknown;
    }

    /// <summary>Reads "ll_CC.codeset@modifier" (each part but the language optional).</summary>
    public static SystemLocale Parse(string value)
    {
        // "de_DE.UTF-8@euro" leaves "de_DE"; Split returns at least one part, so the index holds
        // even for empty text.
        var core = value.Split('.', '@')[0];
        if (core is "" or "C" or "POSIX")
        {
            return Unknown;
        }
        var parts = core.Split('_', '-');
        var language = parts[0].ToLowerInvariant();
        // Only two or three ASCII letters pass, so "english" becomes Unknown.
        if (language.Length is < 2 or > 3 || !language.All(char.IsAsciiLetterLower))
        {
            return Unknown;
        }
        // A second part that is not two ASCII letters is dropped and the language kept: "es_419"
        // gives "es" with no country, and so does "zh_Hant_TW" for "zh", as the third part is not
        // read.
        var country = parts.Length > 1 && parts[1].Length == 2 && parts[1].All(char.IsAsciiLetter) ? parts[1].ToUpperInvariant() : "";
        return new SystemLocale(language, country);
    }
}
