namespace Morva;

/// <summary>The display forms of the consent pop-up's texts.</summary>
public static class ConsentTexts
{
    public const string CompanyPlaceholder = "<companyname>";

    public static string Description(UserConsentLanguage language, string companyName) =>
        language.GDPRDescription.Trim().Replace(CompanyPlaceholder, companyName, StringComparison.Ordinal);

    /// <summary>A link button's text; 18 characters or more get their last blank turned into a line break.</summary>
    public static string LinkButton(string text)
    {
        text = text.Trim();
        if (text.Length < 18)
        {
            return text;
        }
        int blank = text.LastIndexOf(' ');
        return blank < 0 ? text : text[..blank] + "\n" + text[(blank + 1)..];
    }
}
