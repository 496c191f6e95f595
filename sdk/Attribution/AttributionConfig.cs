/*
 * Bundles the start options and callbacks that AttributionSdk.Start keeps and its Report methods
 * invoke. Properties are init-only, so callbacks must be given at construction; one left null is
 * skipped.
 */
namespace KivoSdk;

/// <summary>How the attribution SDK is started and whom it tells.</summary>
public sealed class AttributionConfig
{
    public required string AppToken { get; init; }

    public required AttributionEnvironment Environment { get; init; }

    public AttributionLogLevel LogLevel { get; init; } = AttributionLogLevel.Error;

    public bool LaunchDeferredDeeplink { get; init; }

    public bool EventBufferingEnabled { get; init; }

    public bool SendInBackground { get; init; }

    /// <summary>
    /// The response can be null, so a handler must check it before reading Message.
    /// </summary>
    public Action<AttributionResponse?>? SessionSuccess { get; init; }

    public Action<AttributionResponse?>? SessionFailure { get; init; }

    public Action<AttributionResponse?>? EventSuccess { get; init; }

    public Action<AttributionResponse?>? EventFailure { get; init; }

    /// <summary>May come from any thread.</summary>
    public Action<AttributionRecord>? AttributionChanged { get; init; }
}
