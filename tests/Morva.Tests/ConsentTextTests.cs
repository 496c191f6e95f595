using DipDye.Platform;

namespace Morva.Tests;

public class ConsentTextTests
{
    private static UserConsentLocalization Localization(params string[] isos) =>
        new() { localizations = isos.Select(i => new UserConsentLanguage { languageIso = i, GDPRHeader = i }).ToList() };

    [Theory]
    [InlineData("fr-ca", new[] { "fr-fr", "en" }, "fr-fr")]
    [InlineData("en-us", new[] { "fr-fr", "EN-US", "en" }, "EN-US")]
    [InlineData("iw-il", new[] { "en", "iw-IL" }, "iw-IL")]
    [InlineData("de-de", new[] { "en", "fr" }, "en")]
    public void TheExactCodeWinsThenTheLanguagePartThenTheFirstEntry(string device, string[] entries, string chosen)
    {
        var l = Localization(entries);
        l.Choose(device);
        Assert.Equal(chosen, l.Current!.languageIso);
    }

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

    [Theory]
    [InlineData("fr", "CA", "fr-ca")]
    [InlineData("en", "", "en")]
    [InlineData("", "", "en-us")]
    public void LocaleCodes(string language, string country, string code) =>
        Assert.Equal(code, UserConsentManager.LanguageCode(new SystemLocale(language, country)));
}
