/*
 * Runs the consent flow from the query to the recorded choice, against either a LocalBackend that
 * remembers choices or a CannedHttpServer that gives one fixed answer. GDPR.Start asks the backend
 * and then either shows the screens, leaving the callback waiting for GDPR.GiveConsent, or
 * delivers a result at once. A choice is written to the preferences together with a pending mark,
 * which goes away when the backend has taken it; while the mark stands, the next start sends the
 * choice before it asks. Requests finish only as the engine is stepped, so the tests wait with
 * StepUntil before they assert.
 */
using System.Text.Json.Nodes;
using DipDye.Testing;
using Kivo.Backend;
using KivoSdk.Tests.Support;
using KivoSdk.UI.GDPR;
using static KivoSdk.Tests.Support.CannedHttpServer;

namespace KivoSdk.Tests.Consent;

public sealed class ConsentServiceTests
{
    private static readonly HttpClient s_http = new();

    /// <summary>
    /// Asks the backend what it has stored, so a test can tell a choice that arrived from one that
    /// was merely sent.
    /// </summary>
    private static async Task<JsonArray> Recorded(LocalBackend backend) =>
        (JsonArray)JsonNode.Parse(await s_http.GetStringAsync(backend.Url(BackendService.Consent, "consents"), TestContext.Current.CancellationToken))!;

    /// <summary>
    /// The screens must exist before GDPR.Start in the tests that expect one to open; the engine
    /// does not bring them by itself here.
    /// </summary>
    private static GDPRUI Screens(SdkEngine sdk)
    {
        GDPRCanvasTemplate.Register(sdk.Engine, "Dip & Dye");
        return sdk.Engine.Instantiate(GDPRCanvasTemplate.TemplateName)!.GetComponent<GDPRUI>()!;
    }

    [Fact]
    public async Task QueryOpensTheScreensThenTheChoiceIsRecordedKeptAndAnsweredOnTheNextQuery()
    {
        // The description holds a backslash followed by n, two characters, as a text from a server
        // may; the screen has to turn them into a line break.
        await using var backend = await LocalBackend.Start(SdkEngine.NewKey(), o => o.ConsentTexts = new()
        {
            ["en"] = new() { ["initial_text_title"] = "Your privacy", ["initial_text_desc"] = "We use your data to improve the game.\\nYou can change it." },
        });
        using var sdk = new SdkEngine(backend.Settings());
        sdk.Engine.Application.localeOverride = DipDye.Platform.SystemLocale.Parse("en");
        var ui = Screens(sdk);
        var results = new List<SessionConsentResult>();

        GDPR.Start("idfa-1", results.Add);
        sdk.StepUntil(() => ui.InitialScreen!.gameObject.activeSelf);
        // The callback waits for the player: with the screen open and no choice made, nothing may
        // have been delivered.
        Assert.Empty(results);
        Assert.Equal("Your privacy", GDPRTexts.Read()!.initial_text_title);
        Assert.Equal("Your privacy", ui.InitialScreen!.TitleText!.text);
        Assert.Contains("improve the game.\nYou can", ui.InitialScreen.DescText!.text);

        GDPR.GiveConsent(false);
        // The callback runs inside GiveConsent, with no step in between, so the game does not wait
        // for the backend to take the choice.
        Assert.Equal([new SessionConsentResult(true, false)], results);
        // The default of -1 tells a stored refusal, 0, from a choice that was never stored.
        Assert.Equal(0, sdk.Engine.Prefs.GetInt(Constants.AdsConsentKey, -1));
        // The pending mark goes once the backend has confirmed the choice. Reading the records any
        // earlier would race with the request.
        sdk.StepUntil(() => !sdk.Engine.Prefs.HasKey(Constants.AdsConsentPendingKey));
        var record = Assert.Single(await Recorded(backend))!;
        Assert.Equal((false, "idfa-1", "v3", "android", Version.Number),
            (record["ac"]!.GetValue<bool>(), record["idfa"]!.GetValue<string>(), record["gdpr_version"]!.GetValue<string>(),
             record["os"]!.GetValue<string>(), record["sdk_version"]!.GetValue<string>()));
        // One choice queues one event, however the recording itself is sent.
        Assert.Single(EventQueue.Instance!.SessionEvents, e => e.EventType == "gdpr_gave_consent");

        // Consent given, advertising refused: the support banner asks again.
        ui.DeactivateAllScreens();
        GDPR.Start("idfa-1", results.Add);
        sdk.StepUntil(() => results.Count == 2);
        // NeedsConsent is now false, where the first result had true, because the backend already
        // holds the choice; the refusal of advertising is delivered from its answer.
        Assert.Equal(new SessionConsentResult(false, false), results[1]);
        Assert.True(ui.SupportBanner!.gameObject.activeSelf);
        Assert.False(ui.InitialScreen.gameObject.activeSelf);
    }

    /// <summary>
    /// Each row is a way for the query to fail: no connection, a cut connection, an error status,
    /// or a body that cannot be used. A null reply stands for a port nobody listens on.
    /// </summary>
    public static TheoryData<string, Reply?> BadAnswers => new()
    {
        { "backend down", null },
        { "dropped connection", Reply.Drop() },
        { "server error", new Reply(Kind.Answer, 500, "boom") },
        { "not JSON", new Reply(Kind.Answer, 200, "<html>") },
        { "JSON null", new Reply(Kind.Answer, 200, "null") },
        { "missing fields", new Reply(Kind.Answer, 200, "{}") },
        { "wrong types", new Reply(Kind.Answer, 200, """{"needs_consent":"yes","has_consent":1}""") },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void ABadOrMissingAnswerMeansNoConsentNeededAndAdvertisingAllowedWithALogLine(string name, Reply? reply)
    {
        using var server = new CannedHttpServer(_ => reply ?? Reply.Drop());
        using var closed = new ClosedPort();
        // For the null row the address is the closed port, so the server above is never reached
        // and its fallback reply is not used.
        string url = reply is null ? closed.Url : server.Url();
        using var sdk = new SdkEngine(new Settings { DebugMode = true, ConsentDevUrl = url, ConsentUrl = url }, LogLevel.Warning);
        var ui = Screens(sdk);
        var results = new List<SessionConsentResult>();

        GDPR.Start("idfa-2", results.Add);
        sdk.StepUntil(() => results.Count > 0);

        // The pattern matches a list of exactly one result, so a missing and a repeated callback
        // both fail; the row's name is the message that tells which answer it was.
        Assert.True(results is [{ NeedsConsent: false, AdsConsent: true }], name);
        Assert.Equal(results[0], GDPR.SessionConsentResult);
        Assert.Null(ui.Showing);
        Assert.Contains(sdk.Lines, l => l.Contains("Consent"));
        // A failed query is expected in the field: it has to leave a line in the log, but neither
        // an error nor an exception.
        Assert.DoesNotContain(sdk.Lines, l => l.StartsWith("[ERROR]", StringComparison.Ordinal));
        Assert.Equal(0, sdk.Engine.Console.ExceptionCount);
        // Ten more frames give a late or repeated callback the chance to show itself before the
        // count is checked again.
        for (int i = 0; i < 10; i++)
        {
            sdk.Engine.Step(1 / 60.0);
        }
        Assert.Single(results);
    }

    [Fact]
    public async Task AChoiceTheBackendDidNotTakeIsSentAgainBeforeTheNextQueryWithoutAskingAgain()
    {
        // Receives the request and then drops the connection, so the sent body can be inspected
        // although the sender gets no answer.
        using var down = new CannedHttpServer(_ => Reply.Drop());
        using var sdk = new SdkEngine(new Settings { DebugMode = true, ConsentDevUrl = down.Url(), ConsentUrl = down.Url() });
        var ui = Screens(sdk);

        // Before any query: no callback runs, the recording goes out with ac false, one event is queued.
        GDPR.GiveConsent(false);
        // There is no callback to wait for here, so the log line is the sign that the sending has
        // failed.
        sdk.StepUntil(() => sdk.Lines.Any(l => l.Contains("GDPRSetConsent failed")));
        var sent = Assert.Single(down.Requests);
        Assert.Equal("/s", sent.Path);
        Assert.Contains("\"ac\":false", sent.Body);
        Assert.Single(EventQueue.Instance!.SessionEvents, e => e.EventType == "gdpr_gave_consent");
        // The choice's event waits in the store until the analytics backend confirms it, like every other.
        Assert.Equal(1, EventQueue.Instance.UndeliveredCount);
        // The mark survives the failed sending. It is what makes the next start send the choice
        // again.
        Assert.Equal(1, sdk.Engine.Prefs.GetInt(Constants.AdsConsentPendingKey));

        await using var backend = await LocalBackend.Start(SdkEngine.NewKey());
        // The same engine goes on with a working backend, so the preferences, and with them the
        // pending choice, carry over.
        Settings.Use(backend.Settings());
        var results = new List<SessionConsentResult>();
        GDPR.Start("idfa-3", results.Add);
        // Waits for both ends: the result shows that the query was answered, the missing mark that
        // the choice was taken.
        sdk.StepUntil(() => results.Count == 1 && !sdk.Engine.Prefs.HasKey(Constants.AdsConsentPendingKey));

        // The backend heard the choice before it answered: consent given, advertising refused.
        Assert.Equal(new SessionConsentResult(false, false), results[0]);
        Assert.Null(ui.Showing);
        Assert.True(ui.SupportBanner!.gameObject.activeSelf);
        // One record exactly: the choice was sent again, but the backend did not store it twice.
        var record = Assert.Single(await Recorded(backend))!;
        Assert.False(record["ac"]!.GetValue<bool>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABackendThatAsksForConsentAgainGetsTheScreensEvenWithAChoiceStoredHere(bool pending)
    {
        // Path /s takes a choice and /c answers the query. The answer asks for consent even after
        // a choice was acknowledged, as from a backend that has lost its records.
        using var backend = new CannedHttpServer(r => new Reply(Kind.Answer, 200, r.Path == "/s"
            ? """{"acknowledged":true}"""
            : """{"needs_consent":true,"has_consent":false,"ads_consent":false,"text":{"initial_text_title":"Once more"}}"""));
        using var sdk = new SdkEngine(new Settings { DebugMode = true, ConsentDevUrl = backend.Url(), ConsentUrl = backend.Url() });
        var ui = Screens(sdk);
        // A stored acceptance. The backend's word counts for more, so it must not keep the screens
        // from opening.
        sdk.Engine.Prefs.SetInt(Constants.AdsConsentKey, 1);
        if (pending)
        {
            sdk.Engine.Prefs.SetInt(Constants.AdsConsentPendingKey, 1);
        }
        var results = new List<SessionConsentResult>();

        GDPR.Start("idfa-4", results.Add);
        sdk.StepUntil(() => ui.InitialScreen!.gameObject.activeSelf);

        Assert.Empty(results);
        // With a pending choice the recording goes out before the query; without one, the query is
        // the only request.
        Assert.Equal(pending ? ["/s", "/c"] : ["/c"], backend.Requests.Select(r => r.Path));
        Assert.Equal("Once more", ui.InitialScreen!.TitleText!.text);
        Assert.Single(EventQueue.Instance!.SessionEvents, e => e.EventType == "gdpr_consent_screen_show");

        GDPR.GiveConsent(true);
        Assert.Equal([new SessionConsentResult(true, true)], results);
    }

    /// <summary>
    /// The columns are the answer, the expected result, whether the banner shows and whether a
    /// missing field is logged. When neither needs_consent nor has_consent is true, advertising
    /// comes out allowed even if ads_consent is false, as in the third row. In the fourth row
    /// consent exists but ads_consent is absent, so it reads as false: advertising is refused and
    /// the banner appears. In the last row the absent has_consent reads as false, so the result is
    /// again allowed.
    /// </summary>
    public static TheoryData<string, SessionConsentResult, bool, bool> KnownAnswers => new()
    {
        { """{"needs_consent":true,"has_consent":true,"ads_consent":true}""", new(true, true), false, false },
        { """{"needs_consent":true,"has_consent":true,"ads_consent":false}""", new(true, false), true, false },
        { """{"needs_consent":false,"has_consent":false,"ads_consent":false}""", new(false, true), false, false },
        { """{"needs_consent":false,"has_consent":true}""", new(false, false), true, true },
        { """{"has_consent":true,"ads_consent":true}""", new(false, true), false, true },
        { """{"needs_consent":false,"ads_consent":true}""", new(false, true), false, true },
    };

    // A choice the backend already holds is delivered as it stands, without the screens; a refusal of advertising
    // brings the support banner; a missing field reads as false, with one line.
    [Theory]
    [MemberData(nameof(KnownAnswers))]
    public void AnAnswerWithTheChoiceAlreadyMadeDeliversItWithoutTheScreens(string answer, SessionConsentResult expected, bool banner, bool missing)
    {
        using var backend = new CannedHttpServer(_ => new Reply(Kind.Answer, 200, answer));
        using var sdk = new SdkEngine(new Settings { DebugMode = true, ConsentDevUrl = backend.Url(), ConsentUrl = backend.Url() });
        var ui = Screens(sdk);
        var results = new List<SessionConsentResult>();

        GDPR.Start("idfa-5", results.Add);
        sdk.StepUntil(() => results.Count > 0);
        // Runs on past the first result, so a second callback or a screen that opens late would be
        // caught.
        sdk.Step(10);

        Assert.Equal([expected], results);
        Assert.False(ui.InitialScreen!.gameObject.activeSelf);
        Assert.Equal(banner, ui.SupportBanner!.gameObject.activeSelf);
        Assert.Equal(missing, sdk.Lines.Any(l => l.Contains("Consent answer is missing fields", StringComparison.Ordinal)));
    }

    // The start must not hang on a backend that refuses the resent choice: the query still goes out and answers.
    [Fact]
    public void AResentChoiceTheBackendRefusesStillLetsTheQueryAnswer()
    {
        using var backend = new CannedHttpServer(r => r.Path == "/s"
            ? new Reply(Kind.Answer, 500, "busy", "text/plain")
            : new Reply(Kind.Answer, 200, """{"needs_consent":false,"has_consent":false,"ads_consent":false}"""));
        using var sdk = new SdkEngine(new Settings { DebugMode = true, ConsentDevUrl = backend.Url(), ConsentUrl = backend.Url() });
        // A refusal that is stored but not yet delivered: 0 is the choice, and the mark below says
        // it still has to be sent.
        sdk.Engine.Prefs.SetInt(Constants.AdsConsentKey, 0);
        sdk.Engine.Prefs.SetInt(Constants.AdsConsentPendingKey, 1);
        var results = new List<SessionConsentResult>();

        GDPR.Start("idfa-6", results.Add);
        sdk.StepUntil(() => results.Count > 0);

        Assert.Equal(["/s", "/c"], backend.Requests.Select(r => r.Path));
        // The backend needs no consent and knows of none, so advertising is allowed in this result
        // although the stored choice is a refusal.
        Assert.Equal([new SessionConsentResult(false, true)], results);
        // An answered query does not clear the mark. The choice was turned down with a 500, so it
        // stays due for another try.
        Assert.Equal(1, sdk.Engine.Prefs.GetInt(Constants.AdsConsentPendingKey));
    }

    /// <summary>
    /// Nothing stored gives null silently; 2 and -1 also give null but leave a warning, so a
    /// damaged value is never taken for a choice.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, null, true)]
    [InlineData(-1, null, true)]
    public void TheStoredChoiceIsGivenOnlyForZeroOrOne(int? stored, bool? consent, bool warned)
    {
        using var sdk = new SdkEngine();
        if (stored is int value)
        {
            sdk.Engine.Prefs.SetInt(Constants.AdsConsentKey, value);
        }

        Assert.Equal(consent, ConsentService.StoredAdsConsent);
        Assert.Equal(warned, sdk.Lines.Any(l => l.Contains("Stored advertising consent is not 0 or 1", StringComparison.Ordinal)));
    }
}
