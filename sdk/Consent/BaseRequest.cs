using System.Text.Json.Serialization;
using DipDye.Platform;

namespace KivoSdk;

/// <summary>The body every consent and SDK-configuration request starts with.</summary>
public class BaseRequest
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

    [JsonPropertyName("gdpr_version")]
    public string GdprVersion { get; set; } = "v3";

    [JsonPropertyName("pellu_id")]
    public string PelluId { get; set; } = "";

    /// <summary>Fills the device and game facts around <paramref name="idfa"/>.</summary>
    public T Fill<T>(string idfa) where T : BaseRequest
    {
        var engine = KivoRuntime.Current;
        Idfa = idfa;
        BundleId = engine?.Application.identifier ?? "";
        Locale = DeviceUtils.GetLocale();
        AppVersion = engine?.Application.version ?? "";
        DeviceId = engine?.Application.deviceUniqueIdentifier ?? "";
        PelluId = Settings.Instance.PelluGameId;
        return (T)this;
    }
}
