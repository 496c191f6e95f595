namespace Morva;

/// <summary>The consent pop-up's links, company and window template ("UserConsentSettings").</summary>
public sealed class UserConsentSettings
{
    public string termsLink = "";
    public string privacyLink = "";
    public string companyName = "";

    /// <summary>Resource path of the company logo picture.</summary>
    public string companyLogo = "";

    /// <summary>Name of the window's template.</summary>
    public string popupPrefab = UserConsentWindow.TemplateName;
}
