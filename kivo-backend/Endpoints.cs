/*
 * Maps the HTTP paths of the backend's services to handlers and holds the handlers for consent,
 * cross promotion, analytics and the dashboard. A POST handler first has Wire read the body as a
 * JSON object and returns its failure unchanged; it then checks the fields it needs, refuses with
 * 400 if they are wrong, calls the store where there is something to read or write, and lets Wire
 * form the answer. The listings and the dashboard, which show stored data, go through the
 * ReadAccess filter instead.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Options;

namespace Kivo.Backend;

/// <summary>
/// Every endpoint the game's SDK calls. Requests are routed by the port they arrived on (see
/// <see cref="BackendHost"/>): each port's paths live under "/{service}" internally.
/// </summary>
public static class Endpoints
{
    public static void Map(WebApplication app)
    {
        // Runs over the enum, so a service added there gets an events listing by itself. Each
        // listing reads the same stored events, whatever the port.
        foreach (var service in Enum.GetValues<BackendService>())
        {
            app.MapGet(Prefix(service) + "/events", (HttpContext context, IStore store) => Page(context, "/events", store.Events))
                .AddEndpointFilter(ReadAccess.Filter);
        }
        app.MapGet(Prefix(BackendService.Consent) + "/consents", (HttpContext context, IStore store) => Page(context, "/consents", store.Consents))
            .AddEndpointFilter(ReadAccess.Filter);

        // Shares its path with the SDK's analytics POST below; only the HTTP method tells them
        // apart, and only this one has the read filter.
        app.MapGet(Prefix(BackendService.Analytics) + "/", Dashboard).AddEndpointFilter(ReadAccess.Filter);

        app.MapPost(Prefix(BackendService.Consent) + "/c", GetConsent);
        app.MapPost(Prefix(BackendService.Consent) + "/s", SetConsent);
        IdentityEndpoints.Map(app);
        app.MapPost(Prefix(BackendService.CrossPromo) + "/", CrossPromo);
        app.MapGet(Prefix(BackendService.CrossPromo) + "/", CrossPromo);
        app.MapPost(Prefix(BackendService.Analytics) + "/", Analytics);
    }

    /// <summary>
    /// The route prefix is the enum member's name in lower case, such as "/crosspromo", so renaming
    /// a member moves its routes. The code that turns ports into paths has to use the same form.
    /// </summary>
    public static string Prefix(BackendService service) => "/" + service.ToString().ToLowerInvariant();

    /// <summary>
    /// Serves one page of rows for any listing; the caller supplies the store query. The path is
    /// passed without the service prefix, which exists only inside the routing.
    /// </summary>
    private static async Task<IResult> Page(HttpContext context, string path, Func<long, int, CancellationToken, Task<IReadOnlyList<StoredRow>>> rows)
    {
        if (!Paging.TryRead(context.Request, out var after, out var limit, out var reason))
        {
            return Wire.Refuse(StatusCodes.Status400BadRequest, reason);
        }
        return Paging.Answer(context, path, await rows(after, limit, context.RequestAborted), limit);
    }

    private static async Task<IResult> Dashboard(HttpContext context, IStore store, IOptions<BackendOptions> options)
    {
        // Reads the running totals, not the events, so opening the page does not trigger a
        // recount.
        var figures = await store.Totals(context.RequestAborted);
        // Only a label for the page. The match is case-sensitive, and any value other than these
        // two is shown as SQLite.
        var storeName = options.Value.Store is "postgres" or "postgresql" ? "PostgreSQL" : "SQLite";
        // Headers have to be set before the result is returned, because they can no longer change
        // once the body is being sent.
        context.Response.Headers.ContentSecurityPolicy = DashboardPage.Policy;
        context.Response.Headers.XContentTypeOptions = "nosniff";
        return Results.Text(DashboardPage.Render(figures, DateTimeOffset.UtcNow, storeName, options.Value.RemoteValues), "text/html", System.Text.Encoding.UTF8);
    }

    private static async Task<IResult> GetConsent(HttpRequest request, Wire wire, IStore store, IOptions<BackendOptions> options)
    {
        var (body, failure) = await wire.ReadObject(request);
        if (failure is not null)
        {
            return failure;
        }
        // The "is var lang" part always matches and serves to declare the variable; langIsText
        // decides. A missing or null lang passes and simply leads to no texts.
        if (!TryStrings(body!, out var deviceId, out var idfa, out var pelluId) || Str(body!, "lang", out bool langIsText) is var lang && !langIsText)
        {
            return Wire.Refuse(StatusCodes.Status400BadRequest, "consent request fields must be strings");
        }
        var recorded = await store.LatestConsent(deviceId, idfa, pelluId, request.HttpContext.RequestAborted);
        // The record is a nullable boolean, null meaning no decision yet. With none and
        // NeedsConsent on, the answer is needs true, has false, ads true; after a recorded refusal
        // it is needs false, has true, ads false.
        var answer = new JsonObject
        {
            ["needs_consent"] = recorded is null && options.Value.NeedsConsent,
            ["has_consent"] = recorded is not null,
            ["ads_consent"] = recorded ?? true,
            ["text"] = ConsentTexts(options.Value.ConsentTexts, lang),
        };
        return wire.Answer(request, answer);
    }

    private static async Task<IResult> SetConsent(HttpRequest request, Wire wire, IStore store)
    {
        var (body, failure) = await wire.ReadObject(request);
        if (failure is not null)
        {
            return failure;
        }
        // The decision must be a real JSON boolean: a missing "ac", a null, "true" as text or the
        // number 1 are all refused, so no consent is recorded by guesswork.
        if (!TryStrings(body!, out var deviceId, out var idfa, out var pelluId)
            || body!["ac"] is not JsonValue ac || ac.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False))
        {
            return Wire.Refuse(StatusCodes.Status400BadRequest, "expected the consent request with a boolean 'ac'");
        }
        // Stored together with the whole request body, and awaited before the answer, so a failing
        // store never leads to an acknowledgement.
        await store.AddConsent(deviceId, idfa, pelluId, ac.GetValue<bool>(), body.ToJsonString(), request.HttpContext.RequestAborted);
        return wire.Answer(request, new JsonObject { ["acknowledged"] = true });
    }

    // Cross promotion is not run by this game; the backend answers that there is nothing to promote.
    private static async Task<IResult> CrossPromo(HttpRequest request, Wire wire)
    {
        // A GET has no body to check. A POST body is read only so that a malformed one is refused
        // as on the other endpoints; its content is not used.
        if (HttpMethods.IsPost(request.Method))
        {
            var (_, failure) = await wire.ReadObject(request);
            if (failure is not null)
            {
                return failure;
            }
        }
        return wire.Answer(request, new JsonObject { ["games"] = new JsonArray() });
    }

    private static async Task<IResult> Analytics(HttpRequest request, Wire wire, IStore store, ILogger<IStore> log)
    {
        var (body, failure) = await wire.ReadObject(request);
        if (failure is not null)
        {
            return failure;
        }
        if (body!["data"] is not JsonArray data)
        {
            return Wire.Refuse(StatusCodes.Status400BadRequest, "expected {\"data\": [events]}");
        }
        // The whole batch is checked before anything is stored: if the third of three events lacks
        // its id, none of them is added.
        var events = new List<(string, string)>();
        foreach (var item in data)
        {
            // The kind is checked before GetValue, which would throw on an id that is a number. An
            // empty id is refused as well.
            if (item is not JsonObject e || e["event_id"] is not JsonValue idValue
                || idValue.GetValueKind() != JsonValueKind.String || idValue.GetValue<string>() is not { Length: > 0 } id)
            {
                return Wire.Refuse(StatusCodes.Status400BadRequest, "every event needs a string event_id");
            }
            // Only the id is checked here. Other fields are stored as sent, and the dashboard's
            // readers skip those that are missing or mistyped.
            events.Add((id, e.ToJsonString()));
        }
        int added = await store.AddEvents(events, request.HttpContext.RequestAborted);
        // The two numbers differ when some events were not new to the store; the client gets the
        // same ok either way.
        log.LogInformation("Analytics: {Received} event(s), {Added} new", events.Count, added);
        return wire.Answer(request, new JsonObject { ["ok"] = true });
    }

    /// <summary>
    /// True when each of the three ids is text or absent; an absent one comes out as null. All
    /// three are read before the results are combined, because every out parameter must be set.
    /// </summary>
    private static bool TryStrings(JsonObject body, out string? deviceId, out string? idfa, out string? pelluId)
    {
        deviceId = Str(body, "device_id", out bool a);
        idfa = Str(body, "idfa", out bool b);
        pelluId = Str(body, "pellu_id", out bool c);
        return a && b && c;
    }

    /// <summary>
    /// Tells absent from wrong: a missing key or JSON null gives null with ok true, a string gives
    /// its text, and a number, object or array gives null with ok false.
    /// </summary>
    private static string? Str(JsonObject body, string key, out bool ok)
    {
        var node = body[key];
        if (node is null)
        {
            ok = true;
            return null;
        }
        ok = node is JsonValue v && v.GetValueKind() == JsonValueKind.String;
        return ok ? node.GetValue<string>() : null;
    }

    // Texts in another language would replace the SDK's translations with words the player may not read: the answer
    // carries the requested language's set, or none at all.
    private static JsonObject? ConsentTexts(Dictionary<string, Dictionary<string, string>> texts, string? lang)
    {
        // Without a requested language or any configured texts the answer's "text" is null.
        if (string.IsNullOrWhiteSpace(lang) || texts.Count == 0)
        {
            return null;
        }
        // Best returns an index, so the keys are copied to an array to look the chosen language up
        // again.
        var languages = texts.Keys.ToArray();
        // Underscores become hyphens before matching, so "pt_BR" is looked up as "pt-BR".
        int best = DipDye.Platform.LanguageMatch.Best(languages, lang.Trim().Replace('_', '-'));
        if (best < 0)
        {
            return null;
        }
        // Names the configured language that matched, which may be spelled differently from the
        // requested one.
        var record = new JsonObject { ["lang"] = languages[best] };
        foreach (var (key, value) in texts[languages[best]])
        {
            // A "lang" entry among the configured texts must not overwrite the language set above.
            if (key != "lang")
            {
                record[key] = value;
            }
        }
        return record;
    }
}
