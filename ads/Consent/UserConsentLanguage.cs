namespace Morva;

/// <summary>The consent pop-up's texts in one language.</summary>
public sealed class UserConsentLanguage
{
    public string languageIso = "";
    public string GDPRHeader = "";
    public string GDPRDescription = "";
    public string GDPRTermsButton = "";
    public string GDPRPrivacyButton = "";
    public string GDPRAcceptButton = "";
}
