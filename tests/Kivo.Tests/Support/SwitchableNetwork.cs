namespace KivoSdk.Tests.Support;

/// <summary>Device facts whose network can be switched off and on; installed for the life of the object.</summary>
public sealed class SwitchableNetwork : IDeviceFacts, IDisposable
{
    /// <summary>
    /// Saved before the constructor body replaces it; Dispose writes it back.
    /// </summary>
    private readonly IDeviceFacts _saved = DeviceUtils.Facts;

    public SwitchableNetwork() => DeviceUtils.Facts = this;

    public bool Online { get; set; } = true;

    public string Model => "Test Phone";

    public string OperatingSystem => "Linux 6.1 build-42";

    public string Language => "English";

    public string DeviceId => "device-1";

    public string CountryCode => "PT";

    public string Carrier => "unknown";

    /// <summary>How often the network state was asked for.</summary>
    public int Asked { get; private set; }

    public NetworkReachability Reachability
    {
        get
        {
            Asked++;
            return Online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
    }

    public bool IsMobilePlatform => false;

    public int ScreenWidth => 540;

    public int ScreenHeight => 960;

    public float Dpi => 96f;

    public void Dispose() => DeviceUtils.Facts = _saved;
}
