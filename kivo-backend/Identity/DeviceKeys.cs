namespace Kivo.Backend;

/// <summary>
/// Which ids name one device. A device that limits ad tracking sends the all-zero advertising id, the same as every
/// other such device, and an empty id is no id at all: neither may find another device's records.
/// </summary>
public static class DeviceKeys
{
    /// <summary>The advertising id when it names one device; none for the all-zero id or an empty one.</summary>
    public static string? AdvertisingId(string? idfa) =>
        string.IsNullOrWhiteSpace(idfa) || (Guid.TryParse(idfa, out var id) && id == Guid.Empty) ? null : idfa;

    /// <summary>The device id when it has one; none for an empty one.</summary>
    public static string? DeviceId(string? deviceId) => string.IsNullOrWhiteSpace(deviceId) ? null : deviceId;
}
