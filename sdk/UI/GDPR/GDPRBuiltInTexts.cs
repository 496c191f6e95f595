using System.Text.Json;
using DipDye.Platform;

namespace KivoSdk.UI.GDPR;

/// <summary>
/// The consent screens' own texts in every language the game ships ("GDPRLocalizations"), shown until the
/// backend sends its own. The device's language picks them like the consent pop-up's: the same code, else the
/// same language, else English, said in one line.
/// </summary>
public static class GDPRBuiltInTexts
{
    public const string AssetName = "GDPRLocalizations";

    internal sealed class Set
    {
        public List<GDPRLocalization> localizations = [];
    }

    // The words of two links that the backend's record has no field for; kept beside it in the same entry.
    internal sealed class LinkWords
    {
        public string? link_privacy_policy { get; set; }
        public string? link_terms { get; set; }
    }

    internal sealed class LinkSet
    {
        public List<LinkWords> localizations = [];
    }

    /// <summary>The device's language code as the screens pick their texts by it ("en" when the desktop names none).</summary>
    public static string DeviceLanguage(Engine engine)
    {
        var locale = engine.Application.systemLocale;
        return locale.Language.Length == 0 ? "en" : locale.Name.ToLowerInvariant();
    }

    /// <summary>The texts for the device's language, or null when the asset is missing or unreadable.</summary>
    public static GDPRLocalization? For(Engine engine) => Choose(engine)?.texts;

    /// <summary>The texts for the device's language with the words of the privacy and terms links.</summary>
    public static (GDPRLocalization texts, string? privacyLink, string? termsLink)? Choose(Engine engine)
    {
        var code = DeviceLanguage(engine);
        if (!engine.Resources.Exists<TextAsset>(AssetName) || engine.Resources.Load<TextAsset>(AssetName) is not { } asset)
        {
            return null;
        }
        List<GDPRLocalization> all;
        List<LinkWords> links;
        try
        {
            all = JsonSerializer.Deserialize(asset.text, KivoJsonContext.Default.Set)?.localizations ?? [];
            links = JsonSerializer.Deserialize(asset.text, KivoJsonContext.Default.LinkSet)?.localizations ?? [];
        }
        catch (JsonException ex)
        {
            engine.Console.LogError($"{AssetName} does not parse ({ex.Message}); the consent screens keep their English texts");
            return null;
        }
        var langs = all.ConvertAll(l => l.lang ?? "");
        int best = LanguageMatch.Best(langs, code);
        if (best < 0)
        {
            engine.Console.Log($"Consent screens: no texts for language '{code}'; showing English");
            best = LanguageMatch.Best(langs, "en");
        }
        if (best < 0)
        {
            return null;
        }
        var words = best < links.Count ? links[best] : new LinkWords();
        return (all[best], words.link_privacy_policy, words.link_terms);
    }
}
