/*
 * Names the kinds of request that HttpPaths.GetUrl turns into URLs.
 */
namespace KivoSdk;

public enum RequestType
{
    GDPRGetConsent = 0,
    GDPRSetConsent = 1,
    GetGameConfig = 2,
    Analytics = 3,
    IdentityGeoLocation = 4,
    CrossPromo = 5,
}
