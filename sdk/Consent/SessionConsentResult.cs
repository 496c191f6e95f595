/*
 * Carries the consent outcome that GDPR.Start passes to its callback, as an immutable record
 * compared by value.
 */
namespace KivoSdk;

public sealed record SessionConsentResult(bool NeedsConsent, bool AdsConsent);
