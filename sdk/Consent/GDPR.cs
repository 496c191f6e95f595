namespace KivoSdk;

/// <summary>The consent service as the screens and the SDK start call it.</summary>
public static class GDPR
{
    public static SessionConsentResult? SessionConsentResult => ConsentService.Instance.SessionConsentResult;

    public static void Start(string userAdvertisingId, Action<SessionConsentResult>? onComplete) =>
        ConsentService.Instance.Start(userAdvertisingId, onComplete);

    public static void GiveConsent(bool adsConsent) => ConsentService.Instance.GiveConsent(adsConsent);
}
