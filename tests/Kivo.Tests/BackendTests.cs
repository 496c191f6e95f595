/*
 * Sends requests to a LocalBackend that each test starts, either through the SDK's RequestRunner
 * or as raw HTTP, and checks both the answers and what the backend stored. Run turns the runner's
 * callbacks into a return value by stepping the engine until one of them fires, and Events reads
 * back the events held behind a given service. The backend has to start first because its Settings
 * configure the engine; the using declarations then dispose the engine before the backend.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Kivo.Backend;
using KivoSdk.Tests.Support;

namespace KivoSdk.Tests;

public sealed class BackendTests
{
    private static readonly HttpClient s_http = new();

    /// <summary>
    /// The attributes map the backend's snake_case names. A field missing from the answer stays
    /// false, so it is the True assertions that prove a field really arrived.
    /// </summary>
    private sealed class ConsentAnswer
    {
        [System.Text.Json.Serialization.JsonPropertyName("needs_consent")]
        public bool NeedsConsent { get; set; }

        [System.Text.Json.Serialization.JsonPropertyName("has_consent")]
        public bool HasConsent { get; set; }

        [System.Text.Json.Serialization.JsonPropertyName("ads_consent")]
        public bool AdsConsent { get; set; }
    }

    /// <summary>
    /// Sends one request and returns its answer. The runner is reached through a static Instance,
    /// so the engine passed in has to be the live one. An error callback fails the test here, so
    /// callers only see answers from the success callback.
    /// </summary>
    private static T? Run<T>(SdkEngine sdk, Action<RequestRunner, Action<T?>, Action<RequestError>> send)
    {
        T? answer = default;
        RequestError? error = null;
        bool done = false;
        // Both callbacks set done, so a failed request also ends the wait and is then reported by
        // the assertion on error.
        send(RequestRunner.Instance!, a => { answer = a; done = true; }, e => { error = e; done = true; });
        sdk.StepUntil(() => done);
        Assert.Null(error);
        return answer;
    }

    /// <summary>
    /// The JsonDocument is left undisposed because the returned element reads from its memory and
    /// would throw once the document was disposed.
    /// </summary>
    private static async Task<JsonElement> Events(LocalBackend backend, BackendService port) =>
        JsonDocument.Parse(await s_http.GetStringAsync(backend.Url(port, "events"), TestContext.Current.CancellationToken)).RootElement;

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public async Task AnalyticsEventsRoundTripAndAreStoredOnce(bool debug, bool dev)
    {
        await using var backend = await LocalBackend.Start(SdkEngine.NewKey());
        using var sdk = new SdkEngine(backend.Settings(debug, dev));
        var sample = new SampleEvent();

        // The same sample, with the same EventId, goes out twice. Both posts must be acknowledged,
        // yet only one event may be stored, so a resend after a lost answer does no harm.
        for (int i = 0; i < 2; i++)
        {
            var ack = Run<Ack>(sdk, (r, ok, fail) => r.Post(RequestType.Analytics, PushBatch.Of(sample), false, ok, fail));
            Assert.True(ack!.Ok);
        }

        // The events are read back through each BackendService address, not just the one that took
        // the post, and each must show the same single event.
        foreach (var port in Enum.GetValues<BackendService>())
        {
            var stored = Assert.Single((await Events(backend, port)).EnumerateArray());
            Assert.Equal(sample.EventId, stored.GetProperty("event_id").GetString());
            // GetString throws on a JSON number, so this also requires the value to be stored as
            // text. Index 2 relies on event_data keeping its order.
            Assert.Equal("41.5", stored.GetProperty("event_data")[2].GetProperty("value").GetString());
        }
    }

    [Fact]
    public async Task ConsentIsAskedRecordedAndThenRemembered()
    {
        await using var backend = await LocalBackend.Start(SdkEngine.NewKey());
        using var sdk = new SdkEngine(backend.Settings());
        var query = new { idfa = "00000000-0000-0000-0000-000000000000", device_id = "dev-1", pellu_id = "dipdye", gdpr_version = "v3" };

        var first = Run<ConsentAnswer>(sdk, (r, ok, fail) => r.Post(RequestType.GDPRGetConsent, query, false, ok, fail));
        // Reuses the three ids of the query, so the second query asks about the same player this
        // record belongs to.
        Run<JsonElement>(sdk, (r, ok, fail) => r.Post(RequestType.GDPRSetConsent, new { query.idfa, query.device_id, query.pellu_id, ac = false }, false, ok, fail));
        var second = Run<ConsentAnswer>(sdk, (r, ok, fail) => r.Post(RequestType.GDPRGetConsent, query, false, ok, fail));

        Assert.True(first!.NeedsConsent);
        Assert.False(first.HasConsent);
        // A refusal still counts as an answer: after ac false the player is no longer asked and
        // has_consent is true, while ads_consent stays false.
        Assert.False(second!.NeedsConsent);
        Assert.True(second.HasConsent);
        Assert.False(second.AdsConsent);
    }

    [Fact]
    public async Task GeolocationAndConfigAnswerInProductionForm()
    {
        await using var backend = await LocalBackend.Start(SdkEngine.NewKey());
        using var sdk = new SdkEngine(backend.Settings());

        var geo = Run<GetLocationResponse>(sdk, (r, ok, fail) => r.Get(RequestType.IdentityGeoLocation, ok, fail));
        var config = Run<JsonElement>(sdk, (r, ok, fail) => r.Post(RequestType.GetGameConfig, new { idfa = "x", version = "v3" }, false, ok, fail));

        Assert.False(string.IsNullOrEmpty(geo!.Country));
        Assert.Equal(30, config.GetProperty("engagement_tracker_seconds").GetInt32());
    }

    /// <summary>
    /// The first column only names the case in a failure message. The third is either the body
    /// itself or an instruction that the test turns into one: "tamper", "other-key" or a "seal:"
    /// prefix.
    /// </summary>
    public static TheoryData<string, string, string> BadBodies => new()
    {
        { "flipped tag bit", "text/plain", "tamper" },
        { "sealed with another key", "text/plain", "other-key" },
        { "truncated Base64", "text/plain", "q83v" },
        { "sealed text that is not JSON", "text/plain", "seal:not json" },
        { "sealed JSON without data", "text/plain", "seal:{\"events\":[]}" },
        { "plain JSON cut short", "application/json", "{\"data\":[" },
        { "event without an id", "application/json", "{\"data\":[{\"event_type\":\"x\"}]}" },
        { "event id that is a number", "application/json", "{\"data\":[{\"event_id\":7}]}" },
        { "a JSON array", "application/json", "[]" },
        { "data given twice", "application/json", "{\"data\":[],\"data\":[]}" },
        { "event id escaping a lone surrogate", "application/json", "{\"data\":[{\"event_id\":\"\\ud800\"}]}" },
        { "sealed JSON that repeats a key", "text/plain", "seal:{\"data\":[],\"data\":[]}" },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task BadBodiesGet400AndStoreNothing(string what, string contentType, string body)
    {
        var key = SdkEngine.NewKey();
        await using var backend = await LocalBackend.Start(key);
        var good = new Crpyto(key).Encrypt(JsonSerializer.Serialize(PushBatch.Of(new SampleEvent())));
        // "seal:not json" is cut after five characters and "not json" is encrypted with the
        // backend's own key, so decryption succeeds and the content is what must be refused. For
        // "tamper" the index counts decoded bytes, so a 40-byte message has byte 39 changed. Other
        // bodies, such as "q83v", go out as written.
        var text = body switch
        {
            "tamper" => CrpytoTests.Flip(good, Convert.FromBase64String(good).Length - 1),
            "other-key" => new Crpyto(SdkEngine.NewKey()).Encrypt(JsonSerializer.Serialize(PushBatch.Of(new SampleEvent()))),
            _ when body.StartsWith("seal:", StringComparison.Ordinal) => new Crpyto(key).Encrypt(body[5..]),
            _ => body,
        };

        // Posting without the SDK's runner lets the malformed body and its content type reach the
        // backend unchanged.
        using var response = await s_http.PostAsync(backend.Url(BackendService.Analytics),
            new StringContent(text, Encoding.UTF8, contentType), TestContext.Current.CancellationToken);

        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{what}: {response.StatusCode}");
        // The status alone would not show that nothing was kept. An empty list proves it because
        // each case starts its own backend.
        Assert.Empty((await Events(backend, BackendService.Analytics)).EnumerateArray());
    }

    [Fact]
    public async Task ConsentRecordsNeedABooleanChoice()
    {
        await using var backend = await LocalBackend.Start(SdkEngine.NewKey());
        // The choice is the string "yes"; it must be refused rather than read as true or false.
        using var response = await s_http.PostAsync(backend.Url(BackendService.Consent, "s"),
            new StringContent("{\"device_id\":\"d\",\"ac\":\"yes\"}", Encoding.UTF8, "application/json"), TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task TheKeyNeverAppearsInAnyLogLine()
    {
        var key = SdkEngine.NewKey();
        await using var backend = await LocalBackend.Start(key);
        // Debug level is needed so that the most detailed lines are among those searched for the
        // key.
        using var sdk = new SdkEngine(backend.Settings(), LogLevel.Debug);

        Run<Ack>(sdk, (r, ok, fail) => r.Post(RequestType.Analytics, PushBatch.Of(new SampleEvent()), false, ok, fail));
        Run<GetLocationResponse>(sdk, (r, ok, fail) => r.Get(RequestType.IdentityGeoLocation, ok, fail));
        Log.Instance.Info(Settings.Instance);
        // From here the key passes through paths likely to complain: text that is not Base64, a
        // key cut to 31 characters, and a command-line argument.
        new Crpyto(key).Decrypt("garbage!");
        new Crpyto(key[..31]).Encrypt("x");
        SettingsOverrides.Apply(new Settings(), new System.Collections.Hashtable(), ["--kivo-crypto-key", key]);

        // Guards against an empty pass: if no debug line had been captured, the search below would
        // succeed without checking anything.
        Assert.Contains(sdk.Lines, l => l.StartsWith("[DEBUG]", StringComparison.Ordinal));
        // The 31-character prefix is searched for as well, because the shortened key was used
        // above and could be logged in its own right.
        Assert.DoesNotContain(sdk.Lines, l => l.Contains(key, StringComparison.Ordinal) || l.Contains(key[..31], StringComparison.Ordinal));
    }
}
