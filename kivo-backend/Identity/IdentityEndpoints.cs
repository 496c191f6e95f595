using System.Text.Json.Nodes;
using Microsoft.Extensions.Options;

namespace Kivo.Backend;

/// <summary>
/// The SDK-configuration port: POST "/" answers the SDK configuration from the settings' "GameConfig"
/// section; GET "/?locale=CC" answers where the device is from <see cref="GeoTable"/>; GET "/remote-values" the game's
/// remote values from the "RemoteValues" section.
/// </summary>
public static class IdentityEndpoints
{
    public const string LocaleQuery = "locale";

    public static void Map(WebApplication app)
    {
        app.MapPost(Endpoints.Prefix(BackendService.Config) + "/", GameConfig);
        app.MapGet(Endpoints.Prefix(BackendService.Config) + "/", GeoLocation);
        app.MapGet(Endpoints.Prefix(BackendService.Config) + "/remote-values", RemoteValues);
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

    // The same document as the game's --remote-config file: one object of key → text, in plain JSON.
    private static IResult RemoteValues(IOptions<BackendOptions> options)
    {
        var values = new JsonObject();
        foreach (var (key, text) in options.Value.RemoteValues.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            values[key] = text;
        }
        return Results.Text(values.ToJsonString(), "application/json", System.Text.Encoding.UTF8);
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
