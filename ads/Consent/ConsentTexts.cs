namespace Morva;

/// <summary>The display forms of the consent pop-up's texts.</summary>
public static class ConsentTexts
{
    public const string CompanyPlaceholder = "<companyname>";

    /// <summary>The Hebrew description is always this sentence; it opens with a Hebrew word so that the paragraph reads from the right.</summary>
    public const string HebrewDescription =
        "החברה {0} ושותפיה משתמשים בנתונים מהמכשיר שלך כדי להציג מודעות, למדוד אותן ולשפר את המשחק. הקשה על \"אישור\" מהווה הסכמה לתנאי השימוש ולמדיניות הפרטיות שלנו.";

    public static bool IsHebrew(string iso) => iso.StartsWith("iw", StringComparison.Ordinal) || iso.StartsWith("he", StringComparison.Ordinal);

    /// <summary>
    /// The description with the company's name in it. Texts are kept in reading order: Arabic joining and the
    /// right-to-left order of Hebrew and Arabic are the text renderer's work, so nothing is reversed here.
    /// </summary>
    public static string Description(UserConsentLanguage language, string companyName, string iso = "") =>
        IsHebrew(iso.ToLowerInvariant())
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, HebrewDescription, companyName)
            : language.GDPRDescription.Trim().Replace(CompanyPlaceholder, companyName, StringComparison.Ordinal);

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
