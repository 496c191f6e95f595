using System.Globalization;

namespace KivoSdk;

/// <summary>Maps a request type and the build flags to the endpoint URL; empty when there is none.</summary>
public static class HttpPaths
{
    public static string GetUrl(RequestType type, Settings settings)
    {
        // DebugMode only swaps the remote address for its Dev setting; DevelopmentMode selects the
        // local server instead.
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
                return Checked(Join(debug ? settings.AnalyticsDevUrl : settings.AnalyticsUrl, ""), settings);
            default:
                return "";
        }
        // With both flags set, the local address wins. There is no fallback: in development mode
        // an empty LocalServerHost gives the empty string even if a remote address is set. The
        // local address skips Checked because Local has already asked MayGoPlain.
        return dev ? local : Checked(remote, settings);
    }

    private static string Join(string endpoint, string path)
    {
        if (string.IsNullOrWhiteSpace(endpoint))
        {
            return "";
        }
        // All trailing slashes go before one is added, so "base//" with "c" gives "base/c", and an
        // empty path gives "base/".
        return endpoint.TrimEnd('/') + "/" + path;
    }

    private static string Local(Settings settings, int port, string path)
    {
        if (string.IsNullOrWhiteSpace(settings.LocalServerHost))
        {
            return "";
        }
        var url = string.Create(CultureInfo.InvariantCulture, $"http://{UrlHost(settings.LocalServerHost)}:{port}/{path}");
        return MayGoPlain(url, settings) ? url : "";
    }

    // Remote endpoints speak HTTPS; plain HTTP is accepted only on this machine (a backend run for testing).
    private static string Checked(string url, Settings settings)
    {
        // An unset endpoint passes through without a log line; only a malformed address or a
        // scheme other than HTTP and HTTPS is reported here.
        if (url.Length == 0)
        {
            return "";
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !(uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
        {
            Log.Instance.Error("Endpoint is not an HTTPS URL: " + url);
            return "";
        }
        return uri.Scheme == Uri.UriSchemeHttps || MayGoPlain(url, settings) ? url : "";
    }

    /// <summary>
    /// Plain HTTP carries device data unprotected: only to this machine, or to the local server's host when
    /// the settings allow it explicitly. Either exception is said once per host.
    /// </summary>
    private static bool MayGoPlain(string url, Settings settings)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            Tell("refused:" + url, () => Log.Instance.Error("Endpoint is not a valid URL: " + url));
            return false;
        }
        if (uri.IsLoopback)
        {
            return true;
        }
        var host = uri.Host;
        // Parsing the configured host as a URL puts both sides in the same normal form before they
        // are compared. The port plays no part, so a remote endpoint on the same host counts as
        // the local server too.
        bool localServer = Uri.TryCreate("http://" + UrlHost(settings.LocalServerHost) + "/", UriKind.Absolute, out var local)
            && string.Equals(uri.IdnHost, local.IdnHost, StringComparison.OrdinalIgnoreCase);
        // Both conditions are needed: the setting opens plain HTTP to the configured host alone,
        // not to other machines.
        if (settings.AllowPlainHttpToLocalServer && localServer)
        {
            Tell("allowed:" + host, () => Log.Instance.Notice($"Plain HTTP to {host} is allowed by {nameof(Settings.AllowPlainHttpToLocalServer)}: device data travels unprotected.", nameof(HttpPaths)));
            return true;
        }
        // The key holds only the host, so the "c" and "s" consent addresses on one refused host
        // produce a single line. The prefix keeps refusals apart from the "allowed:" notice for
        // that host.
        Tell("refused:" + host, () => Log.Instance.Error(localServer
            ? $"Plain HTTP to {host} is refused: it is not this machine (set {nameof(Settings.AllowPlainHttpToLocalServer)} to allow it, or use HTTPS)."
            : $"Endpoint is not an HTTPS URL: {url}", nameof(HttpPaths)));
        return false;
    }

    /// <summary>A host as it goes into a URL: an IPv6 address in brackets.</summary>
    public static string UrlHost(string host)
    {
        // Brackets keep the colons of an IPv6 address apart from the port that follows it; names
        // and IPv4 addresses are only trimmed.
        host = host.Trim();
        return System.Net.IPAddress.TryParse(host, out var ip) && ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6
            ? "[" + host + "]"
            : host;
    }

    // What this binding has been told once already.
    private sealed class Told : HashSet<string>;

    private static void Tell(string what, Action say)
    {
        var told = KivoRuntime.Context.Part<Told>();
        lock (told)
        {
            if (!told.Add(what))
            {
                return;
            }
        }
        say();
    }
}
