/*
 * Checks how HttpPaths.GetUrl picks the address for a request from its type, the debug and
 * development modes and the configured endpoints, and when it gives an empty string instead.
 * Remote endpoints must be HTTPS; plain HTTP is for the local server, and when that is another
 * machine only if the settings opt in. Each test fills a Settings object and asks for addresses,
 * with an SdkEngine alive around the calls whose captured log lines some tests also check. Nothing
 * is sent over the network.
 */
using KivoSdk.Tests.Support;

namespace KivoSdk.Tests;

public sealed class HttpPathsTests
{
    /// <summary>
    /// Every endpoint has its own host name, so a mix-up of service or mode shows in the result.
    /// One of them ends in a slash and the others do not, to check that the path is joined with
    /// exactly one.
    /// </summary>
    private static Settings Endpoints(bool debug, bool dev) => new()
    {
        DebugMode = debug,
        DevelopmentMode = dev,
        ConsentUrl = "https://consent.test",
        ConsentDevUrl = "https://consent-dev.test/",
        SdkConfigUrl = "https://config.test",
        SdkConfigDevUrl = "https://config-dev.test",
        AnalyticsUrl = "https://analytics.test",
        AnalyticsDevUrl = "https://analytics-dev.test",
        IdentityUrl = "https://identity.test",
        IdentityDevUrl = "https://identity-dev.test",
        CrossPromoUrl = "https://promo.test",
        CrossPromoDevUrl = "https://promo-dev.test",
        LocalServerHost = "127.0.0.1",
    };

    /// <summary>
    /// Debug mode picks the development endpoint, and development mode, which wins when both are
    /// on, the local server: port 3001 for consent, 3002 for configuration and location, 3003 for
    /// cross promotion. Analytics does not follow development mode here: with both on it still
    /// gives its own development endpoint. A type outside the enum gives an empty string instead of
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData(RequestType.GDPRGetConsent, false, false, "https://consent.test/c")]
    [InlineData(RequestType.GDPRGetConsent, true, false, "https://consent-dev.test/c")]
    [InlineData(RequestType.GDPRGetConsent, false, true, "http://127.0.0.1:3001/c")]
    [InlineData(RequestType.GDPRSetConsent, true, true, "http://127.0.0.1:3001/s")]
    [InlineData(RequestType.GDPRSetConsent, false, false, "https://consent.test/s")]
    [InlineData(RequestType.GDPRSetConsent, true, false, "https://consent-dev.test/s")]
    [InlineData(RequestType.CrossPromo, true, false, "https://promo-dev.test/")]
    [InlineData(RequestType.GetGameConfig, false, false, "https://config.test/")]
    [InlineData(RequestType.GetGameConfig, false, true, "http://127.0.0.1:3002/")]
    [InlineData(RequestType.IdentityGeoLocation, true, false, "https://identity-dev.test/")]
    [InlineData(RequestType.IdentityGeoLocation, false, true, "http://127.0.0.1:3002/")]
    [InlineData(RequestType.CrossPromo, false, false, "https://promo.test/")]
    [InlineData(RequestType.CrossPromo, true, true, "http://127.0.0.1:3003/")]
    [InlineData(RequestType.Analytics, false, false, "https://analytics.test/")]
    [InlineData(RequestType.Analytics, true, false, "https://analytics-dev.test/")]
    [InlineData(RequestType.Analytics, false, true, "https://analytics.test/")]
    [InlineData(RequestType.Analytics, true, true, "https://analytics-dev.test/")]
    [InlineData((RequestType)99, false, false, "")]
    public void EachTypeAndModeHasItsEndpoint(RequestType type, bool debug, bool dev, string expected)
    {
        using var sdk = new SdkEngine();
        Assert.Equal(expected, HttpPaths.GetUrl(type, Endpoints(debug, dev)));
    }

    [Theory]
    [InlineData("http://analytics.example")]
    [InlineData("ftp://analytics.test")]
    [InlineData("not a url")]
    [InlineData("")]
    public void RemoteEndpointsThatAreNotHttpsGiveNoUrl(string endpoint)
    {
        using var sdk = new SdkEngine();
        var settings = Endpoints(false, false);
        // With both modes off, analytics reads this property and no other, so the value under test
        // is the one that gets judged.
        settings.AnalyticsUrl = endpoint;
        Assert.Equal("", HttpPaths.GetUrl(RequestType.Analytics, settings));
    }

    // No local server named, or a name no address can carry: development mode has no endpoint rather than a broken one.
    [Theory]
    [InlineData("")]
    [InlineData("not a host")]
    public void WithoutAUsableLocalServerDevelopmentModeHasNoEndpoint(string host)
    {
        using var sdk = new SdkEngine(level: LogLevel.Error);
        // No other endpoint is set, and development mode would not fall back to one: a consent
        // request has only the local server to go to.
        var settings = new Settings { DevelopmentMode = true, LocalServerHost = host };

        Assert.Equal("", HttpPaths.GetUrl(RequestType.GDPRGetConsent, settings));
    }

    // The opt-in covers the local server's host only, not plain HTTP to any other machine.
    [Fact]
    public void PlainHttpAllowedToTheLocalServerIsStillRefusedToAnotherHost()
    {
        using var sdk = new SdkEngine(level: LogLevel.Error);
        var settings = Endpoints(false, false);
        // Both modes are off, so the analytics address is used as configured and just its host
        // decides whether the opt-in applies.
        settings.LocalServerHost = "10.1.2.3";
        settings.AllowPlainHttpToLocalServer = true;
        settings.AnalyticsUrl = "http://10.9.9.9/";

        Assert.Equal("", HttpPaths.GetUrl(RequestType.Analytics, settings));
        // The same settings with the host changed to the local server's: now plain HTTP passes,
        // which shows that the refusal above was about the host.
        settings.AnalyticsUrl = "http://10.1.2.3/";
        Assert.Equal("http://10.1.2.3/", HttpPaths.GetUrl(RequestType.Analytics, settings));
    }

    /// <summary>
    /// An IPv6 address needs square brackets in a URL, or its colons would run into the port: ::1
    /// becomes [::1]:3001.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "http://127.0.0.1:3001/c")]
    [InlineData("localhost", "http://localhost:3001/c")]
    [InlineData("::1", "http://[::1]:3001/c")]
    public void TheLocalServerOnThisMachineGetsPlainHttpWithoutAWord(string host, string expected)
    {
        using var sdk = new SdkEngine(level: LogLevel.Warning);
        var settings = new Settings { DevelopmentMode = true, LocalServerHost = host };
        // After this call analytics goes to the local server too, on port 3004, where the table of
        // endpoints above leaves it on its own host.
        SettingsOverrides.UseDevBackend(settings);

        Assert.Equal(expected, HttpPaths.GetUrl(RequestType.GDPRGetConsent, settings));
        // Derives the analytics address from the consent one: same host, port 3004, no path beyond
        // the slash.
        Assert.Equal(expected.Replace(":3001/c", ":3004/", StringComparison.Ordinal), HttpPaths.GetUrl(RequestType.Analytics, settings));
        Assert.Empty(sdk.Lines);
    }

    /// <summary>
    /// The same three requests with and without the opt-in: refused with an error line, or allowed
    /// with a warning. The expected consent address also serves to derive the other two.
    /// </summary>
    [Theory]
    [InlineData(false, "", "[ERROR]")]
    [InlineData(true, "http://10.1.2.3:3001/c", "[WARN]")]
    public void PlainHttpToAnotherMachineIsRefusedUnlessOptedIntoAndEitherWayItIsSaidOnce(bool optIn, string expected, string said)
    {
        using var sdk = new SdkEngine(level: LogLevel.Error);
        var settings = new Settings { DevelopmentMode = true, LocalServerHost = "10.1.2.3", AllowPlainHttpToLocalServer = optIn };
        SettingsOverrides.UseDevBackend(settings);

        Assert.Equal(expected, HttpPaths.GetUrl(RequestType.GDPRGetConsent, settings));
        Assert.Equal(expected.Length > 0 ? "http://10.1.2.3:3004/" : "", HttpPaths.GetUrl(RequestType.Analytics, settings));
        // An empty expectation stays empty through Replace, so this line serves the refused case
        // as well as the allowed one.
        Assert.Equal(expected.Replace("/c", "/s", StringComparison.Ordinal), HttpPaths.GetUrl(RequestType.GDPRSetConsent, settings));

        // Three addresses were asked for, two of them consent and one analytics, yet a single line
        // may be logged; otherwise each request would repeat it.
        var line = Assert.Single(sdk.Lines);
        Assert.StartsWith(said, line);
        Assert.Contains("10.1.2.3", line);
    }
}
