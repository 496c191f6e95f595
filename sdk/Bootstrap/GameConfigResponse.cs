/*
 * Carries the remote settings to Kivo.ApplyGameConfig. Kivo also passes a fresh instance when the
 * request fails, so the initial values here are the offline settings.
 */
using System.Text.Json.Serialization;

namespace KivoSdk;

/// <summary>The SDK's remote configuration; a field the answer leaves out keeps its default.</summary>
public sealed class GameConfigResponse
{
    [JsonPropertyName("force_log_level")]
    public bool ForceLogLevel { get; set; }

    /// <summary>
    /// Applied only when ForceLogLevel is true, after clamping between Error and Debug.
    /// </summary>
    [JsonPropertyName("log_level")]
    public int LogLevel { get; set; }

    [JsonPropertyName("batch_size")]
    public int BatchSize { get; set; } = 50;

    [JsonPropertyName("batch_window")]
    public int BatchWindow { get; set; } = 10;

    [JsonPropertyName("engagement_tracker_seconds")]
    public int EngagementTrackerSeconds { get; set; } = 30;

    [JsonPropertyName("use_cross_promotion")]
    public bool UseCrossPromotion { get; set; }
}
