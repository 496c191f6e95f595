namespace DipDye.Platform;

/// <summary>
/// Picks the texts for a device language among those on offer ("en", "fr-FR", "iw-IL" …): the same code
/// first, else the first of the same language. Phones still name Hebrew, Indonesian and Yiddish by their old
/// codes (iw, in, ji), desktops by the new ones; either finds the other.
/// </summary>
public static class LanguageMatch
{
    /// <summary>The index of the best entry for <paramref name="code"/>, or -1 when its language has none.</summary>
    public static int Best(IReadOnlyList<string> offered, string code)
    {
        code = code.ToLowerInvariant();
        for (int i = 0; i < offered.Count; i++)
        {
            if (offered[i].ToLowerInvariant() == code)
            {
                return i;
            }
        }
        var language = LanguagePart(code);
        for (int i = 0; i < offered.Count; i++)
        {
            if (LanguagePart(offered[i].ToLowerInvariant()) == language)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Whether a language code ("ar", "he-IL", the old "iw") names a language written from the right.</summary>
    public static bool ReadsFromTheRight(string code) => LanguagePart(code) is "ar" or "he" or "fa" or "ur";

    /// <summary>"pt-br" → "pt", "iw-il" → "he".</summary>
    public static string LanguagePart(string code)
    {
        int dash = code.IndexOfAny(['-', '_']);
        var language = (dash < 0 ? code : code[..dash]).ToLowerInvariant();
        return language switch { "iw" => "he", "in" => "id", "ji" => "yi", _ => language };
    }
}
