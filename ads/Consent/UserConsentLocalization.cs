namespace Morva;

/// <summary>Every language of the consent pop-up, and the one chosen for this device.</summary>
public sealed class UserConsentLocalization
{
    public List<UserConsentLanguage> localizations = [];

    /// <summary>The device language code, lower case ("en-us").</summary>
    public string currentLanguage = "";

    public int currentLanguageIndex;

    /// <summary>Chooses the entry for <paramref name="deviceLanguage"/>: the exact code first, else the first entry of the same language.</summary>
    public void Choose(string deviceLanguage)
    {
        currentLanguage = deviceLanguage.ToLowerInvariant();
        currentLanguageIndex = IndexFor(currentLanguage);
    }

    public UserConsentLanguage? Current =>
        currentLanguageIndex >= 0 && currentLanguageIndex < localizations.Count ? localizations[currentLanguageIndex] : null;

    private int IndexFor(string code)
    {
        for (int i = 0; i < localizations.Count; i++)
        {
            if (localizations[i].languageIso.ToLowerInvariant() == code)
            {
                return i;
            }
        }
        var language = LanguagePart(code);
        for (int i = 0; i < localizations.Count; i++)
        {
            if (LanguagePart(localizations[i].languageIso.ToLowerInvariant()) == language)
            {
                return i;
            }
        }
        // No entry for the device's language at all: the first entry (English in our asset) is shown.
        return localizations.Count > 0 ? 0 : -1;
    }

    private static string LanguagePart(string code)
    {
        int dash = code.IndexOf('-');
        return dash < 0 ? code : code[..dash];
    }
}
