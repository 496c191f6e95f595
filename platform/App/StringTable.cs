using System.Globalization;
using System.Text.Json;

namespace DipDye.Platform;

/// <summary>
/// The game's own texts by key, one resource file per language ("Strings/en", "Strings/ar" …, each a JSON
/// object of key to text). The device's language picks the file (the same code, else the same language, else
/// English, said in one line); a key the file lacks reads in English, and a key no file has reads as itself,
/// each said once. Numbers go into the texts with their plain digits, whatever the language.
/// </summary>
public sealed class StringTable
{
    public const string Folder = "Strings";
    public const string English = "en";

    private readonly Dictionary<string, string> _texts;
    private readonly Dictionary<string, string> _english;
    private readonly HashSet<string> _reported = [];
    private readonly Action<string> _warn;

    private StringTable(string language, Dictionary<string, string> texts, Dictionary<string, string> english, Action<string> warn)
    {
        this.language = language;
        _texts = texts;
        _english = english;
        _warn = warn;
    }

    /// <summary>The file chosen ("ar", "pt" …).</summary>
    public string language { get; }

    /// <summary>An empty table: every key reads as itself. For runs with no resources at all.</summary>
    public static StringTable Empty(Action<string>? warn = null) => new(English, [], [], warn ?? (_ => { }));

    /// <summary>
    /// Loads the file for <paramref name="locale"/>. <paramref name="builtInEnglish"/> is the English the program
    /// carries: it stands in for an English file that is missing or damaged, fills the keys such a file lacks, and
    /// tells which keys a language's file lacks, so a damaged table is one line and never raw keys on screen.
    /// </summary>
    public static StringTable Load(ResourceLoader resources, SystemLocale locale, Action<string> warn, IReadOnlyDictionary<string, string>? builtInEnglish = null)
    {
        var folder = Path.Combine(resources.Root, Folder);
        var offered = Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal).ToList()
            : [];
        var code = locale.Language.Length == 0 ? English : locale.Name;
        int best = LanguageMatch.Best(offered, code);
        var noFile = best < 0 ? $"no texts for language '{code.ToLowerInvariant()}'" : null;
        var english = EnglishTexts(resources, noFile, warn, builtInEnglish);
        var chosen = best >= 0 ? offered[best] : English;
        var table = new StringTable(chosen, english, english, warn);
        if (chosen == English)
        {
            return table;
        }
        var (texts, problem) = Read(resources, chosen);
        if (texts is null)
        {
            warn($"Game texts: {Folder}/{chosen} {problem}; showing English");
            return new StringTable(chosen, english, english, warn);
        }
        table = new StringTable(chosen, texts, english, warn);
        if (builtInEnglish is not null)
        {
            var lacking = builtInEnglish.Keys.Where(k => !texts.ContainsKey(k)).Order(StringComparer.Ordinal).ToList();
            if (lacking.Count > 0)
            {
                warn($"Game texts: {Folder}/{chosen} lacks {Texts(lacking)}; showing English for them");
                table._reported.UnionWith(lacking);
            }
        }
        return table;
    }

    // One line in all: the language without a file, the English file's own trouble, or both together.
    private static Dictionary<string, string> EnglishTexts(ResourceLoader resources, string? noFile, Action<string> warn, IReadOnlyDictionary<string, string>? builtIn)
    {
        var (english, problem) = Read(resources, English);
        var lead = noFile is null ? "Game texts: " : $"Game texts: {noFile}, and ";
        if (english is null)
        {
            warn(builtIn is null ? $"{lead}{Folder}/{English} {problem}" : $"{lead}{Folder}/{English} {problem}; showing the English built into the game");
            return builtIn is null ? [] : new Dictionary<string, string>(builtIn, StringComparer.Ordinal);
        }
        var lacking = builtIn?.Keys.Where(k => !english.ContainsKey(k)).Order(StringComparer.Ordinal).ToList() ?? [];
        if (lacking.Count > 0)
        {
            warn($"{lead}{Folder}/{English} lacks {Texts(lacking)}; showing the English built into the game for them");
            foreach (var key in lacking)
            {
                english[key] = builtIn![key];
            }
        }
        else if (noFile is not null)
        {
            warn($"Game texts: {noFile}; showing English");
        }
        return english;
    }

    private static string Texts(List<string> keys) =>
        keys.Count == 1 ? $"the text '{keys[0]}'" : $"{keys.Count} texts ('{string.Join("', '", keys.Take(3))}'{(keys.Count > 3 ? ", …" : "")})";

    /// <summary>The text for <paramref name="key"/> in the chosen language.</summary>
    public string this[string key]
    {
        get
        {
            if (_texts.TryGetValue(key, out var text))
            {
                return text;
            }
            if (_reported.Add(key))
            {
                _warn(_english.ContainsKey(key)
                    ? $"Game texts: '{key}' has no '{language}' text; showing English"
                    : $"Game texts: no text for '{key}'");
            }
            return _english.GetValueOrDefault(key, key);
        }
    }

    /// <summary>The text for <paramref name="key"/> with its "{0}" … filled in; numbers keep their plain digits.</summary>
    public string Format(string key, params object[] values)
    {
        var pattern = this[key];
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, values);
        }
        catch (FormatException)
        {
            if (_reported.Add("format:" + key))
            {
                _warn($"Game texts: '{key}' in '{language}' is not a usable pattern; showing English");
            }
            return string.Format(CultureInfo.InvariantCulture, _english.GetValueOrDefault(key, key), values);
        }
    }

    /// <summary>A language's texts, or null with what is wrong with its file.</summary>
    private static (Dictionary<string, string>? Texts, string Problem) Read(ResourceLoader resources, string language)
    {
        var path = Folder + "/" + language;
        if (!resources.Exists<TextAsset>(path) || resources.Load<TextAsset>(path) is not { } asset)
        {
            return (null, "is missing");
        }
        return Parse(asset.text);
    }

    /// <summary>The texts of one file: a JSON object of key to text, none of them empty; else null with why.</summary>
    public static (Dictionary<string, string>? Texts, string Problem) Parse(string json)
    {
        Dictionary<string, string>? texts;
        try
        {
            texts = JsonSerializer.Deserialize(json, StringTableJson.Default.DictionaryStringString);
        }
        catch (JsonException ex)
        {
            return (null, $"does not parse ({ex.Message})");
        }
        if (texts is null)
        {
            return (null, "holds no object of texts");
        }
        var sound = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, text) in texts)
        {
            // A blank (or null) text draws nothing where a word belongs: it counts as missing.
            if (!string.IsNullOrWhiteSpace(text))
            {
                sound[key] = text;
            }
        }
        return (sound, "");
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class StringTableJson : System.Text.Json.Serialization.JsonSerializerContext;
