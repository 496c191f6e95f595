/*
 * Carries the install's attribution into analytics under fixed JSON names. From copies the eight
 * values of an AttributionRecord one by one, so a field added there reaches analytics only when it
 * is also added here and in From.
 */
using System.Text.Json.Serialization;

namespace KivoSdk;

/// <summary>The attribution SDK's record of where this install came from.</summary>
public sealed class UserAttribution
{
    [JsonPropertyName("ad_id")]
    public string? AdId { get; set; }

    [JsonPropertyName("network")]
    public string? Network { get; set; }

    [JsonPropertyName("ad_group")]
    public string? AdGroup { get; set; }

    [JsonPropertyName("campaign")]
    public string? Campaign { get; set; }

    [JsonPropertyName("creative")]
    public string? Creative { get; set; }

    [JsonPropertyName("click_label")]
    public string? ClickLabel { get; set; }

    [JsonPropertyName("tracker_name")]
    public string? TrackerName { get; set; }

    [JsonPropertyName("tracker_token")]
    public string? TrackerToken { get; set; }

    /// <summary>
    /// A shallow clone is enough because the properties are strings, which cannot change: setting
    /// Network on the copy leaves this object's Network as it was.
    /// </summary>
    public UserAttribution Copy() => (UserAttribution)MemberwiseClone();

    /// <summary>The attribution SDK's record in the analytics form.</summary>
    public static UserAttribution From(AttributionRecord record) => new()
    {
        AdId = record.Adid,
        Network = record.Network,
        AdGroup = record.Adgroup,
        Campaign = record.Campaign,
        Creative = record.Creative,
        ClickLabel = record.ClickLabel,
        TrackerName = record.TrackerName,
        TrackerToken = record.TrackerToken,
    };
}
