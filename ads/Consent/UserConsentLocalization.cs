using DipDye.Platform;

namespace Morva;

/// <summary>Every language of the consent pop-up, and the one chosen for this device.</summary>
public sealed class UserConsentLocalization
{
    public List<UserConsentLanguage> localizations = [];

    /// <summary>The device language code, lower case ("en-us").</summary>
    public string currentLanguage = "";

    public int currentLanguageIndex;

    /// <summary>
    /// Chooses the entry for <paramref name="deviceLanguage"/>: the exact code first, else the first entry of the
    /// same language. False when the language has no entry at all and English (or the first entry) stands in.
    /// </summary>
    public bool Choose(string deviceLanguage)
    {
        currentLanguage = deviceLanguage.ToLowerInvariant();
        currentLanguageIndex = IndexFor(currentLanguage);
        if (currentLanguageIndex >= 0)
        {
            return true;
        }
        currentLanguageIndex = IndexOfLanguage("en");
        if (currentLanguageIndex < 0)
        {
            currentLanguageIndex = localizations.Count > 0 ? 0 : -1;
        }
        return false;
    }

    public UserConsentLanguage? Current =>
        currentLanguageIndex >= 0 && currentLanguageIndex < localizations.Count ? localizations[currentLanguageIndex] : null;

    /// <summary>The position of the first entry in <paramref name="language"/> ("en", "iw" or "he" …), or -1.</summary>
    public int IndexOfLanguage(string language) => IndexFor(language);

    private int IndexFor(string code) => LanguageMatch.Best(localizations.ConvertAll(l => l.languageIso), code);
}
