namespace KivoSdk;

/// <summary>What the device tells about itself. Each member answers "unknown" rather than throwing.</summary>
public interface IDeviceFacts
{
    string Model { get; }

    string OperatingSystem { get; }

    /// <summary>The system language by its English name ("English").</summary>
    string Language { get; }

    string DeviceId { get; }

    /// <summary>Country code of the default locale, or "unknown".</summary>
    string CountryCode { get; }

    /// <summary>SIM operator name, or "unknown".</summary>
    string Carrier { get; }

    NetworkReachability Reachability { get; }

    bool IsMobilePlatform { get; }

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    float Dpi { get; }
}
