/*
 * Checks how the consent texts are picked and shaped before they are shown: which language entry a
 * device code gets, how a description is filled in, where a link caption breaks, and how a system
 * locale becomes a code. Expected values are written out as literals, so a change of wording or
 * fallback order must be made here too.
 */
using DipDye.Platform;

namespace Morva.Tests;

public class ConsentTextTests
{
    /// <summary>
    /// Each entry's header repeats its code, so an entry can be told apart by either.
    /// </summary>
    private static UserConsentLocalization Localization(params string[] isos) =>
        new() { localizations = isos.Select(i => new UserConsentLanguage { languageIso = i, GDPRHeader = i }).ToList() };

    [Theory]
    [InlineData("fr-ca", new[] { "fr-fr", "en" }, "fr-fr", true)]
    [InlineData("en-us", new[] { "fr-fr", "EN-US", "en" }, "EN-US", true)]
    [InlineData("iw-il", new[] { "en", "iw-IL" }, "iw-IL", true)]
    // A desktop names Hebrew "he", phones still "iw": either finds the other.
    [InlineData("he-il", new[] { "en", "iw-IL" }, "iw-IL", true)]
    [InlineData("iw-il", new[] { "en", "he" }, "he", true)]
    // No entry for the language at all: English, wherever it stands in the list.
    [InlineData("de-de", new[] { "fr", "en-GB", "nl" }, "en-GB", false)]
    [InlineData("de-de", new[] { "fr", "nl" }, "fr", false)]
    public void TheExactCodeWinsThenTheLanguagePartThenEnglish(string device, string[] entries, string chosen, bool found)
    {
        var l = Localization(entries);
        // Choose returns whether the device's language was found, yet sets Current either way:
        // "de-de" against "fr", "nl" returns false and leaves the first entry, "fr".
        Assert.Equal(found, l.Choose(device));
        Assert.Equal(chosen, l.Current!.languageIso);
    }

    [Theory]
    [InlineData("iw-IL")]
    [InlineData("he")]
    public void TheHebrewDescriptionIsTheFixedSentenceWithTheCompanyName(string iso)
    {
        // The entry's own description must be ignored for both Hebrew codes; braces in the company
        // name must come through unchanged.
        var entry = new UserConsentLanguage { languageIso = iso, GDPRDescription = "<companyname> something else" };

        var text = ConsentTexts.Description(entry, "Dip {Studio}", iso);

        Assert.Equal("החברה Dip {Studio} ושותפיה משתמשים בנתונים מהמכשיר שלך כדי להציג מודעות, למדוד אותן ולשפר את המשחק. "
            + "הקשה על \"אישור\" מהווה הסכמה לתנאי השימוש ולמדיניות הפרטיות שלנו.", text);
    }

    /// <summary>
    /// The limit falls between 17 and 18 characters, counted after trimming: "Seventeen chars!!"
    /// stays whole, while "Eighteen chars!!!!" loses its outer blanks and breaks.
    /// </summary>
    [Theory]
    [InlineData("Privacy", "Privacy")]
    [InlineData("Terms of use", "Terms of use")]
    [InlineData("Read our privacy policy", "Read our privacy\npolicy")]
    [InlineData("  Eighteen chars!!!!  ", "Eighteen\nchars!!!!")]
    [InlineData("Seventeen chars!!", "Seventeen chars!!")]
    public void LongLinkTextsBreakAtTheirLastBlank(string text, string shown) =>
        Assert.Equal(shown, ConsentTexts.LinkButton(text));

    [Fact]
    public void DescriptionNamesTheCompany() =>
        Assert.Equal("Dip Studio uses data.", ConsentTexts.Description(new UserConsentLanguage { GDPRDescription = " <companyname> uses data. " }, "Dip Studio"));

    /// <summary>
    /// The country is lowercased and joined with a hyphen, or left out when empty; with both parts
    /// empty the code is "en-us".
    /// </summary>
    [Theory]
    [InlineData("fr", "CA", "fr-ca")]
    [InlineData("en", "", "en")]
    [InlineData("", "", "en-us")]
    public void LocaleCodes(string language, string country, string code) =>
        Assert.Equal(code, UserConsentManager.LanguageCode(new SystemLocale(language, country)));
}
