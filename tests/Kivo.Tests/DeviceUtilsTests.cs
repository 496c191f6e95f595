/*
 * Checks what the SDK reports about the device: tablet or phone, system version, country and
 * language, device id and network, plus how texts from a server are unescaped. Most cases pass
 * plain values to static helpers or give DesktopDeviceFacts a made-up environment, so they do not
 * depend on the machine. DeviceUtils.Facts is shared static state, so the test that replaces it
 * puts the old value back. The device id and reachability tests run a real SdkEngine and compare
 * the SDK's answers with the engine's.
 */
using KivoSdk.Tests.Support;

namespace KivoSdk.Tests;

public sealed class DeviceUtilsTests
{
    /// <summary>
    /// Pixels divided by dpi give inches: 1600 by 2560 at 320 is 5 by 8 inches, a tablet in either
    /// orientation, but only on a mobile platform. 1080 by 1920 at 420 is about 2.6 by 4.6, a
    /// phone. 700 by 790 at 50 would be 14 by 15.8 inches and is still refused, so inches alone do
    /// not decide. A dpi of 0 means the size is unknown and gives false.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 420f, true, false)]
    [InlineData(1600, 2560, 320f, true, true)]
    [InlineData(2560, 1600, 320f, true, true)]
    [InlineData(1600, 2560, 320f, false, false)]
    [InlineData(700, 790, 50f, true, false)]
    [InlineData(1600, 2560, 0f, true, false)]
    public void ATabletIsALargeMobileScreen(int width, int height, float dpi, bool mobile, bool tablet) =>
        Assert.Equal(tablet, DeviceUtils.IsTablet(width, height, dpi, mobile));

    /// <summary>
    /// The text after the last space is kept behind the word Android. A name without spaces is kept
    /// whole, and an empty one leaves the trailing space.
    /// </summary>
    [Theory]
    [InlineData("Android OS 13 / API-33 (TQ3A.230901.001)", "Android (TQ3A.230901.001)")]
    [InlineData("Linux", "Android Linux")]
    [InlineData("", "Android ")]
    public void OperatingSystemVersionIsTheLastWord(string os, string expected) =>
        Assert.Equal(expected, DeviceUtils.GetOperatingSystemVersion(os));

    /// <summary>
    /// The encoding after the dot and the modifier after the @ are ignored, and a hyphen separates
    /// as well as an underscore. Country and language fail separately: es_419 has a numeric region,
    /// so only its country is unknown, while sr_RS gives RS with an unknown language.
    /// </summary>
    [Theory]
    [InlineData("pt_BR.UTF-8", "BR", "Portuguese")]
    [InlineData("en_US", "US", "English")]
    [InlineData("de-AT", "AT", "German")]
    [InlineData("C.UTF-8", "unknown", "Unknown")]
    [InlineData("", "unknown", "Unknown")]
    [InlineData("en", "unknown", "English")]
    [InlineData("es_419.UTF-8", "unknown", "Spanish")]
    [InlineData("sr_RS@latin", "RS", "Unknown")]
    public void DesktopLocaleGivesCountryAndLanguage(string lang, string country, string language)
    {
        // Only LANG answers here, so the other locale variables count as unset.
        var facts = new DesktopDeviceFacts(environment: v => v == "LANG" ? lang : null);
        Assert.Equal(country, facts.CountryCode);
        Assert.Equal(language, facts.Language);
    }

    /// <summary>
    /// LC_ALL goes before LC_MESSAGES, and that before LANG. An empty variable counts as unset, so
    /// the third row falls through to it_IT and gives IT.
    /// </summary>
    [Theory]
    [InlineData("fr_CA", "de_AT", "it_IT", "CA")]
    [InlineData(null, "de_AT", "it_IT", "AT")]
    [InlineData("", "", "it_IT", "IT")]
    public void TheFirstSetOfLcAllLcMessagesAndLangNamesTheLocale(string? all, string? messages, string? lang, string country)
    {
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        var facts = new DesktopDeviceFacts(environment: v => variables.GetValueOrDefault(v));
        Assert.Equal(country, facts.CountryCode);
    }

    /// <summary>
    /// Throws for the texts and the platform question, but answers for network and screen, so one
    /// object covers failing calls and working ones side by side.
    /// </summary>
    private sealed class BrokenFacts : IDeviceFacts
    {
        public string Model => throw new InvalidOperationException();

        public string OperatingSystem => throw new InvalidOperationException();

        public string Language => throw new InvalidOperationException();

        public string DeviceId => throw new InvalidOperationException();

        public string CountryCode => throw new InvalidOperationException();

        public string Carrier => throw new InvalidOperationException();

        public NetworkReachability Reachability => NetworkReachability.ReachableViaCarrierDataNetwork;

        public bool IsMobilePlatform => throw new InvalidOperationException();

        public int ScreenWidth => 0;

        public int ScreenHeight => 0;

        public float Dpi => 0;
    }

    [Fact]
    public void FailingPlatformCallsAnswerUnknown()
    {
        // The facts are static and outlive this test; without the finally block every later reader
        // would get the throwing ones.
        var saved = DeviceUtils.Facts;
        try
        {
            DeviceUtils.Facts = new BrokenFacts();
            Assert.Equal("unknown", DeviceUtils.GetLocale());
            Assert.Equal("unknown", DeviceUtils.GetCarrier());
            Assert.False(DeviceUtils.IsTablet());
            // Reachability does answer, with the carrier network, so the failures around it must
            // not make the device look offline.
            Assert.True(InternetConnectionUtils.IsConnected());
            Assert.True(NetworkUtils.IsConnectedViaCarrier());
            Assert.False(NetworkUtils.IsConnectedViaWifi());
        }
        finally
        {
            DeviceUtils.Facts = saved;
        }
    }

    // One install is one device: its events and its requests name it alike, and another data folder is another device.
    [Fact]
    public void EventsAndRequestsOfOneDataFolderCarryItsOneDeviceId()
    {
        // Declared outside the using block so that it can be compared after the first engine is
        // gone.
        string first;
        using (var sdk = new SdkEngine())
        {
            var request = new GetConsentRequest().Fill<GetConsentRequest>("idfa");
            first = new GenericEvent("probe").Device.DeviceId!;
            Assert.Equal(sdk.Engine.Application.deviceUniqueIdentifier, first);
            Assert.Equal(request.DeviceId, first);
        }
        using (var other = new SdkEngine())
        {
            var second = new GenericEvent("probe").Device.DeviceId!;
            Assert.Equal(other.Engine.Application.deviceUniqueIdentifier, second);
            Assert.NotEqual(first, second);
        }
    }

    // The SDK asks the engine, whose probe is read at most once a second, never the operating system itself.
    [Theory]
    [InlineData(NetworkReachability.NotReachable, false, false)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true, true)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true, false)]
    public void ReachabilityIsTheEnginesOwn(NetworkReachability engineSays, bool connected, bool wifi)
    {
        using var sdk = new SdkEngine();
        // The platform and the SDK each have their own NetworkReachability. The cast goes by
        // number, so the two must keep the same values for this test to hold.
        sdk.Engine.Application.reachabilityOverride = (DipDye.Platform.NetworkReachability)(int)engineSays;
        Assert.Equal((connected, wifi), (InternetConnectionUtils.IsConnected(), NetworkUtils.IsConnectedViaWifi()));
    }

    /// <summary>
    /// The escapes here are a backslash and a letter, which become real control characters. Only
    /// the server's value is treated so: the fallback, used for null as for empty, comes back
    /// unchanged with its escapes in place.
    /// </summary>
    [Theory]
    [InlineData("", "fallback \\n kept", "fallback \\n kept")]
    [InlineData(null, "fallback", "fallback")]
    [InlineData("a\\nb\\rc", "x", "a\nb\rc")]
    public void ServerTextsReplaceTheirEscapesOrFallBack(string? value, string original, string expected) =>
        Assert.Equal(expected, StringUtils.GetValueOrOriginal(value, original));
}
