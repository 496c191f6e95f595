using System.Globalization;

namespace KivoSdk;

/// <summary>Maps a request type and the build flags to the endpoint URL; empty when there is none.</summary>
public static class HttpPaths
{
    public static string GetUrl(RequestType type, Settings settings)
    {
        bool debug = settings.DebugMode;
        bool dev = settings.DevelopmentMode;
        string remote;
        string local;
        switch (type)
        {
            case RequestType.GDPRGetConsent:
                remote = Join(debug ? settings.ConsentDevUrl : settings.ConsentUrl, "c");
                local = Local(settings, settings.LocalConsentPort, "c");
                break;
            case RequestType.GDPRSetConsent:
                remote = Join(debug ? settings.ConsentDevUrl : settings.ConsentUrl, "s");
                local = Local(settings, settings.LocalConsentPort, "s");
                break;
            case RequestType.GetGameConfig:
                remote = Join(debug ? settings.SdkConfigDevUrl : settings.SdkConfigUrl, "");
                local = Local(settings, settings.LocalConfigPort, "");
                break;
            case RequestType.IdentityGeoLocation:
                remote = Join(debug ? settings.IdentityDevUrl : settings.IdentityUrl, "");
                local = Local(settings, settings.LocalConfigPort, "");
                break;
            case RequestType.CrossPromo:
                remote = Join(debug ? settings.CrossPromoDevUrl : settings.CrossPromoUrl, "");
                local = Local(settings, settings.LocalCrossPromoPort, "");
                break;
            case RequestType.Analytics:
                // Analytics has no local server: development mode does not move it.
                return Checked(Join(debug ? settings.AnalyticsDevUrl : settings.AnalyticsUrl, ""));
            default:
                return "";
        }
        return dev ? local : Checked(remote);
    }

    private static string Join(string endpoint, string path)
    {
        if (string.IsNullOrWhiteSpace(endpoint))
        {
            return "";
        }
        return endpoint.TrimEnd('/') + "/" + path;
    }

    private static string Local(Settings settings, int port, string path) =>
        string.IsNullOrWhiteSpace(settings.LocalServerHost)
            ? ""
            : string.Create(CultureInfo.InvariantCulture, $"http://{settings.LocalServerHost}:{port}/{path}");

    // Remote endpoints speak HTTPS; plain HTTP is accepted only on this machine (a backend run for testing).
    private static string Checked(string url)
    {
        if (url.Length == 0)
        {
            return "";
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || !(uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
        {
            Log.Instance.Error("Endpoint is not an HTTPS URL: " + url);
            return "";
        }
        return url;
    }
}
