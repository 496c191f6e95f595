/*
 * Holds the common JSON fields that derived requests inherit, under fixed wire names. Fill sets
 * them from the runtime, DeviceUtils and Settings, but leaves Os and SdkVersion at their initial
 * values.
 */
using System.Text.Json.Serialization;

namespace KivoSdk;

/// <summary>The device and game facts every request to the publisher's services starts with.</summary>
public abstract class DeviceRequest
{
    [JsonPropertyName("idfa")]
    public string Idfa { get; set; } = "";

    [JsonPropertyName("bundle_id")]
    public string BundleId { get; set; } = "";

    [JsonPropertyName("locale")]
    public string Locale { get; set; } = "";

    [JsonPropertyName("os")]
    public string Os { get; set; } = "android";

    [JsonPropertyName("app_version")]
    public string AppVersion { get; set; } = "";

    [JsonPropertyName("sdk_version")]
    public string SdkVersion { get; set; } = Version.Number;

    [JsonPropertyName("device_id")]
    public string DeviceId { get; set; } = "";

    [JsonPropertyName("pellu_id")]
    public string PelluId { get; set; } = "";

    /// <summary>Fills the device and game facts around <paramref name="idfa"/>.</summary>
    public T Fill<T>(string idfa) where T : DeviceRequest
    {
        // Without a running engine the three facts taken from it become empty strings instead of
        // failing.
        var engine = KivoRuntime.Current;
        Idfa = idfa;
        BundleId = engine?.Application.identifier ?? "";
        Locale = DeviceUtils.GetLocale();
        AppVersion = engine?.Application.version ?? "";
        DeviceId = engine?.Application.deviceUniqueIdentifier ?? "";
        PelluId = Settings.Instance.PelluGameId;
        // T must be the object's own type or one of its bases, otherwise this cast throws after
        // the fields are filled.
        return (T)this;
    }
}
