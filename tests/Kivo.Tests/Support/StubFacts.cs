/*
 * Replaces the global DeviceUtils.Facts on construction and puts the earlier facts back on
 * Dispose, so nested instances must be disposed in reverse order.
 */
namespace KivoSdk.Tests.Support;

/// <summary>Device facts a test can change, network reachability above all.</summary>
public sealed class StubFacts : IDeviceFacts, IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the earlier facts and not
    /// this object.
    /// </summary>
    private readonly IDeviceFacts _previous = DeviceUtils.Facts;

    public StubFacts() => DeviceUtils.Facts = this;

    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public string Model => "stub";

    public string OperatingSystem => "Stub OS 1";

    public string Language => "English";

    public string DeviceId => "stub-device";

    public string CountryCode => "NL";

    public string Carrier => "unknown";

    public bool IsMobilePlatform => false;

    public int ScreenWidth => 540;

    public int ScreenHeight => 960;

    public float Dpi => 96;

    public void Dispose() => DeviceUtils.Facts = _previous;
}
