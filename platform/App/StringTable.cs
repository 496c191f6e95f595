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

    public static StringTable Load(ResourceLoader resources, SystemLocale locale, Action<string> warn)
    {
        var folder = Path.Combine(resources.Root, Folder);
        var offered = Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal).ToList()
            : [];
        var code = locale.Language.Length == 0 ? English : locale.Name;
        int best = LanguageMatch.Best(offered, code);
        if (best < 0)
        {
            warn($"Game texts: no texts for language '{code.ToLowerInvariant()}'; showing English");
        }
        var english = Read(resources, English, warn);
        var chosen = best >= 0 ? offered[best] : English;
        var texts = chosen == English ? english : Read(resources, chosen, warn);
        return new StringTable(chosen, texts, english, warn);
    }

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

    private static Dictionary<string, string> Read(ResourceLoader resources, string language, Action<string> warn)
    {
        var path = Folder + "/" + language;
        if (!resources.Exists<TextAsset>(path) || resources.Load<TextAsset>(path) is not { } asset)
        {
            warn($"Game texts: {path} is missing");
            return [];
        }
        try
        {
            return JsonSerializer.Deserialize(asset.text, StringTableJson.Default.DictionaryStringString) ?? [];
        }
        catch (JsonException ex)
        {
            warn($"Game texts: {path} does not parse ({ex.Message})");
            return [];
        }
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class StringTableJson : System.Text.Json.Serialization.JsonSerializerContext;
