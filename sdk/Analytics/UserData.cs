/*
 * Holds the user values that are serialized under the JSON names below.
 */
using System.Text.Json.Serialization;

namespace KivoSdk;

/// <summary>The analytics user record, kept as JSON under "Kivo.AnalyticsUserData".</summary>
public sealed class UserData
{
    [JsonPropertyName("user_id")]
    public string? UserId { get; set; }

    [JsonPropertyName("first_touch_timestamp")]
    public long FirstTouchTimestamp { get; set; }

    [JsonPropertyName("amount_session")]
    public int AmountSession { get; set; }

    [JsonPropertyName("advertising_id")]
    public string? AdvertisingIdentifier { get; set; }

    /// <summary>
    /// Starts non-null because Kivo reads GeoLocation.City after checking only the user record for
    /// null.
    /// </summary>
    [JsonPropertyName("geo")]
    public GeoLocation GeoLocation { get; set; } = new();
}
