/*
 * Gathers the device facts that analytics events carry, under the JSON names in the attributes.
 * Current asks the runtime context for the instance and hands it Read as the way to make one.
 * Inside Read, a fact fetched through Safe that throws becomes the text "unknown", so the other
 * facts are still reported.
 */
using System.Text.Json.Serialization;

namespace KivoSdk;

/// <summary>The device facts every event carries; read once per run.</summary>
public sealed class DeviceData
{

    [JsonPropertyName("model")]
    public string? Model { get; set; }

    [JsonPropertyName("operating_system")]
    public string? OperatingSystem { get; set; }

    [JsonPropertyName("operating_system_version")]
    public string? OperatingSystemVersion { get; set; }

    [JsonPropertyName("language")]
    public string? Language { get; set; }

    [JsonPropertyName("device_id")]
    public string? DeviceId { get; set; }

    [JsonPropertyName("wifi_state")]
    public string? WifiState { get; set; }

    [JsonPropertyName("carrier")]
    public string? Carrier { get; set; }

    [JsonPropertyName("locale")]
    public string? Locale { get; set; }

    /// <summary>
    /// Text, not a boolean: Read writes "1" for a tablet and "0" otherwise.
    /// </summary>
    [JsonPropertyName("is_tablet")]
    public string? IsTablet { get; set; }

    public static DeviceData Current => KivoRuntime.Context.Part(s_read);

    private static readonly Func<DeviceData> s_read = Read;

    private static DeviceData Read()
    {
        var facts = DeviceUtils.Facts;
        string Safe(Func<string> read)
        {
            try
            {
                return read();
            }
            catch (Exception)
            {
                return "unknown";
            }
        }
        // Kept in a local because it is reported as it stands and the version is also derived from
        // it; after a failed read both start from "unknown".
        var os = Safe(() => facts.OperatingSystem);
        return new DeviceData
        {
            Model = Safe(() => facts.Model),
            OperatingSystem = os,
            OperatingSystemVersion = DeviceUtils.GetOperatingSystemVersion(os),
            Language = Safe(() => facts.Language),
            DeviceId = Safe(() => facts.DeviceId),
            WifiState = NetworkUtils.IsConnectedViaWifi() ? "1" : "0",
            Carrier = DeviceUtils.GetCarrier(),
            Locale = DeviceUtils.GetLocale(),
            IsTablet = DeviceUtils.IsTablet() ? "1" : "0",
        };
    }
}
