using DipDye.Platform;

namespace Morva;

/// <summary>The consent window's look: puts the filled texts, fonts and logo on the labels of the card.</summary>
public sealed class UserConsentPopupLook : Component
{
    /// <summary>
    /// No Thai text is set larger than the title's size: its marks stack above and below the letters, and a bigger
    /// text would run them out of its box. A lower cap drew the title and the accept word at half the others' height.
    /// </summary>
    public const float ThaiMaxFontSize = 62;
    public const string HindiFont = "Noto Sans Devanagari";
    public const string ThaiFont = "Noto Sans Thai";

    public UserConsentWindow? Window;
    public Text? Title;
    public Text? Description;
    public Text? TermsLabel;
    public Text? PrivacyLabel;
    public Text? AcceptLabel;
    public Text? CompanyBlock;
    public Text? LanguageLabel;
    public Image? Logo;

    protected override void OnDestroy()
    {
        if (Window is not null)
        {
            Window.Filled -= Apply;
        }
    }

    public void Apply(ConsentWindowContent content)
    {
        Set(Title, content.Header);
        Set(Description, content.Description);
        Set(TermsLabel, content.TermsButton);
        Set(PrivacyLabel, content.PrivacyButton);
        Set(AcceptLabel, content.AcceptButton);
        if (Logo is not null)
        {
            Logo.sprite = content.Logo;
            Logo.gameObject.SetActive(content.Logo is not null);
        }
        Text?[] main = [Title, Description, TermsLabel, PrivacyLabel, AcceptLabel];
        if (content.IsHindi)
        {
            // The company name does not read well inside Devanagari text; it gets its own line.
            foreach (var t in main)
            {
                t?.font = InFamily(HindiFont, t.font);
            }
            if (CompanyBlock is not null)
            {
                CompanyBlock.text = content.CompanyName;
                CompanyBlock.gameObject.SetActive(true);
            }
        }
        else if (content.IsThai)
        {
            foreach (var t in main)
            {
                if (t is not null)
                {
                    t.font = InFamily(ThaiFont, t.font);
                    t.fontSize = MathF.Min(t.fontSize, ThaiMaxFontSize);
                }
            }
        }
        if (Description is not null)
        {
            // The lines break on the shaped, reordered text, so right-to-left text still wraps; what may run past
            // the box is only a word too long for it, which is left whole instead of cut.
            Description.breakLongWords = !content.AllowOverflow;
        }
        if (LanguageLabel is not null)
        {
            LanguageLabel.text = content.LanguageCode;
        }
    }

    // "sans:bold" becomes "Noto Sans Thai:bold": the family changes, the weight stays.
    private static string InFamily(string family, string pattern)
    {
        int colon = pattern.IndexOf(':');
        return colon < 0 ? family : family + pattern[colon..];
    }

    private static void Set(Text? label, string value)
    {
        if (label is not null)
        {
            label.text = value;
        }
    }
}
