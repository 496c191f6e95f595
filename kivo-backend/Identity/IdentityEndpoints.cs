/*
 * Registers two handlers on the root path under one service prefix, one for POST and one for GET.
 * Both build a small JSON object from the options and hand it to Wire.Answer, which seals it when
 * the request's content type is the envelope form.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Options;

namespace Kivo.Backend;

/// <summary>
/// The SDK-configuration port: POST "/" answers the SDK configuration from the settings' "GameConfig"
/// section; GET "/?locale=CC" answers where the device is from <see cref="GeoTable"/>.
/// </summary>
public static class IdentityEndpoints
{
    public const string LocaleQuery = "locale";

    public static void Map(WebApplication app)
    {
        app.MapPost(Endpoints.Prefix(BackendService.Config) + "/", GameConfig);
        app.MapGet(Endpoints.Prefix(BackendService.Config) + "/", GeoLocation);
    }

    private static async Task<IResult> GameConfig(HttpRequest request, Wire wire, IOptions<BackendOptions> options)
    {
        // The parsed body is dropped: it is read only so that an unreadable one is refused, and
        // what it contains does not change the answer.
        var (_, failure) = await wire.ReadObject(request);
        if (failure is not null)
        {
            return failure;
        }
        var c = options.Value.GameConfig;
        return wire.Answer(request, new JsonObject
        {
            ["force_log_level"] = c.ForceLogLevel,
            ["log_level"] = c.LogLevel,
            ["batch_size"] = c.BatchSize,
            ["batch_window"] = c.BatchWindow,
            ["engagement_tracker_seconds"] = c.EngagementTrackerSeconds,
            ["use_cross_promotion"] = c.UseCrossPromotion,
        });
    }

    private static IResult GeoLocation(HttpRequest request, Wire wire, IOptions<BackendOptions> options)
    {
        // A missing locale reads as empty text, and "en-US" is five characters, so both get the
        // fallback; " de " is trimmed and matches DE.
        var known = GeoTable.Find(request.Query[LocaleQuery].ToString().Trim());
        var fallback = options.Value.Geo;
        return wire.Answer(request, new JsonObject
        {
            ["continent"] = known?.Continent ?? fallback.Continent,
            ["region"] = known?.Region ?? fallback.Region,
            ["city"] = known?.City ?? fallback.City,
            ["country"] = known?.Country ?? fallback.Country,
        });
    }
}
