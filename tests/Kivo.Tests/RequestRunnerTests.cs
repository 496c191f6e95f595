/*
 * Drives RequestRunner over real HTTP against a canned server and checks addresses, encryption,
 * errors, timeouts and callbacks. A test usually creates the server first, since its port and
 * addresses go into the settings, then the SdkEngine, and then uses RequestRunner.Instance.
 * Callbacks arrive on the engine's frame loop, so the test has to step the engine until an Outcome
 * or a flag shows the end. Server replies are enciphered with the same key the settings carry
 * whenever the request came in enciphered.
 */
using System.Text.Json;
using KivoSdk.Tests.Support;
using Microsoft.Extensions.Time.Testing;
using static KivoSdk.Tests.Support.CannedHttpServer;

namespace KivoSdk.Tests;

public sealed class RequestRunnerTests
{
    /// <summary>
    /// Shared by the settings and the server's replies, so both ends can read each other. xUnit
    /// builds a new instance of the class for each test case, so the key is not carried from one
    /// case to the next.
    /// </summary>
    private readonly string _key = SdkEngine.NewKey();

    /// <summary>
    /// The path tells which address was chosen: "prod" and "dev" are the configured ones, while a
    /// bare port with no such prefix is the local server. No local port is given for analytics, so
    /// in development mode those requests still go to "prod".
    /// </summary>
    private Settings For(CannedHttpServer server, bool debug = false, bool dev = false) => new()
    {
        CryptoKey = _key,
        DebugMode = debug,
        DevelopmentMode = dev,
        ConsentUrl = server.Url("prod"),
        ConsentDevUrl = server.Url("dev"),
        SdkConfigUrl = server.Url("prod"),
        SdkConfigDevUrl = server.Url("dev"),
        AnalyticsUrl = server.Url("prod"),
        AnalyticsDevUrl = server.Url("dev"),
        IdentityUrl = server.Url("prod"),
        IdentityDevUrl = server.Url("dev"),
        CrossPromoUrl = server.Url("prod"),
        CrossPromoDevUrl = server.Url("dev"),
        LocalServerHost = "127.0.0.1",
        LocalConsentPort = server.Port,
        LocalConfigPort = server.Port,
        LocalCrossPromoPort = server.Port,
    };

    // Answers in the form the request came in, as the backend does.
    private Reply Mirror(Received r) => r.ContentType == "text/plain"
        ? new Reply(Kind.Answer, 200, new Crpyto(_key).Encrypt("{\"ok\":true}"), "text/plain")
        : new Reply(Kind.Answer, 200, "{\"ok\":true}");

    /// <summary>
    /// Records how a request ended. Its two methods are passed as the callbacks, and the test reads
    /// the properties once the engine has been stepped.
    /// </summary>
    private sealed class Outcome<T>
    {
        /// <summary>
        /// Either ending counts, so a wait on Done also stops when the request fails.
        /// </summary>
        public bool Done => Succeeded || Error is not null;

        /// <summary>
        /// Kept apart from Answer, because a background post succeeds with a null answer.
        /// </summary>
        public bool Succeeded { get; private set; }

        public T? Answer { get; private set; }

        public RequestError? Error { get; private set; }

        /// <summary>
        /// Counts both callbacks together, so a request that reported twice, or both succeeded and
        /// failed, shows 2.
        /// </summary>
        public int Calls { get; private set; }

        public void Success(T? answer)
        {
            Calls++;
            Succeeded = true;
            Answer = answer;
        }

        public void Fail(RequestError error)
        {
            Calls++;
            Error = error;
        }
    }

    /// <summary>
    /// Sends one post and steps the engine until a callback has come. The engine must already be
    /// built from the settings under test, because the runner is taken from the static Instance.
    /// </summary>
    private static Outcome<Ack> Post(SdkEngine sdk, RequestType type, object body, bool inBackground = false)
    {
        var outcome = new Outcome<Ack>();
        RequestRunner.Instance!.Post<object, Ack>(type, body, inBackground, outcome.Success, outcome.Fail);
        sdk.StepUntil(() => outcome.Done);
        return outcome;
    }

    /// <summary>
    /// Debug mode picks the "dev" address and wins over development mode. Development mode alone
    /// picks the local server, except for analytics. Either flag turns encryption off, so
    /// text/plain is due just when both are false.
    /// </summary>
    [Theory]
    [InlineData(RequestType.Analytics, false, false, "/prod/", "text/plain")]
    [InlineData(RequestType.Analytics, true, false, "/dev/", "application/json")]
    [InlineData(RequestType.Analytics, false, true, "/prod/", "application/json")]
    [InlineData(RequestType.Analytics, true, true, "/dev/", "application/json")]
    [InlineData(RequestType.GDPRGetConsent, false, false, "/prod/c", "text/plain")]
    [InlineData(RequestType.GDPRGetConsent, true, false, "/dev/c", "application/json")]
    [InlineData(RequestType.GDPRGetConsent, false, true, "/c", "application/json")]
    [InlineData(RequestType.GetGameConfig, false, true, "/", "application/json")]
    public void EachModeSendsToItsEndpointInItsEncoding(RequestType type, bool debug, bool dev, string path, string contentType)
    {
        using var server = new CannedHttpServer(Mirror);
        using var sdk = new SdkEngine(For(server, debug, dev));
        var sample = new SampleEvent();

        // Mirror replies in the encoding it received, so a success here also shows that the answer
        // was read in the right form.
        var outcome = Post(sdk, type, PushBatch.Of(sample));

        Assert.True(outcome.Succeeded, outcome.Error?.ToString());
        Assert.True(outcome.Answer!.Ok);
        var received = Assert.Single(server.Requests);
        Assert.Equal(("POST", path, contentType), (received.Method, received.Path, received.ContentType));
        // An enciphered body is opened with the shared key first, so both encodings are held to
        // the same JSON.
        var json = contentType == "text/plain" ? new Crpyto(_key).Decrypt(received.Body) : received.Body;
        Assert.Equal(sample.EventId, JsonDocument.Parse(json).RootElement.GetProperty("data")[0].GetProperty("event_id").GetString());
        if (contentType == "text/plain")
        {
            // The event id must not be readable in what went over the wire.
            Assert.DoesNotContain(sample.EventId, received.Body, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void AGetInProductionSendsTextPlainWithNoBodyAndDeciphersTheAnswer()
    {
        // The reply is enciphered because production deciphers the answer to a GET as well,
        // although the request has no body to encipher.
        using var server = new CannedHttpServer(_ => new Reply(Kind.Answer, 200,
            new Crpyto(_key).Encrypt("{\"continent\":\"Europe\",\"region\":\"Norte\",\"city\":\"Porto\",\"country\":\"PT\"}"), "text/plain"));
        using var sdk = new SdkEngine(For(server));
        var outcome = new Outcome<GetLocationResponse>();

        RequestRunner.Instance!.Get<GetLocationResponse>(RequestType.IdentityGeoLocation, outcome.Success, outcome.Fail);
        sdk.StepUntil(() => outcome.Done);

        Assert.Equal("Porto", outcome.Answer?.City);
        var received = Assert.Single(server.Requests);
        // The content type is sent even with an empty body; Mirror picks its form of reply by that
        // header.
        Assert.Equal(("GET", "/prod/", "text/plain", ""), (received.Method, received.Path, received.ContentType, received.Body));
    }

    /// <summary>
    /// The flag after the name is true for production, where answers are deciphered. Any status but
    /// 200 is a RequestError, even a 201 with a good body. The message is the body if there is one;
    /// without a body, 404 gives the status line and 204 gives nothing. Answers that arrive with
    /// 200 but cannot be read keep that status and have an empty message. "*" stands for any text
    /// that is not empty, as the wording of a dropped connection is not fixed.
    /// </summary>
    public static TheoryData<string, bool, Reply, SDKError, long, string> Failures => new()
    {
        { "200 with an empty body in production", true, new Reply(Kind.Answer, 200, ""), SDKError.DecryptionError, 200, "" },
        { "500 with a body", true, new Reply(Kind.Answer, 500, "database on fire", "text/plain"), SDKError.RequestError, 500, "database on fire" },
        { "201 with an answer", false, new Reply(Kind.Answer, 201, "{\"ok\":true}"), SDKError.RequestError, 201, "{\"ok\":true}" },
        { "204 without a body", false, new Reply(Kind.Answer, 204, ""), SDKError.RequestError, 204, "" },
        { "404 without a body", false, new Reply(Kind.Answer, 404, ""), SDKError.RequestError, 404, "HTTP/1.1 404 Status" },
        { "truncated Base64 answer", true, new Reply(Kind.Answer, 200, "q83v", "text/plain"), SDKError.DecryptionError, 200, "" },
        { "HTML where JSON was due", false, new Reply(Kind.Answer, 200, "<html>oops</html>", "text/html"), SDKError.Exception, 200, "" },
        { "JSON of the wrong shape", false, new Reply(Kind.Answer, 200, "[1,2,3]"), SDKError.Exception, 200, "" },
        { "backend closes the connection", false, Reply.Drop(), SDKError.RequestError, 0, "*" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void BadAnswersEndInTheErrorCallback(string what, bool production, Reply reply, SDKError expected, long status, string message)
    {
        using var server = new CannedHttpServer(_ => reply);
        // Not production means development mode here, which sends the consent request to the local
        // server as plain JSON.
        using var sdk = new SdkEngine(For(server, dev: !production));

        var outcome = Post(sdk, RequestType.GDPRGetConsent, new { idfa = "x" });

        Assert.False(outcome.Succeeded, what);
        // A failure must be told once, not once per layer that notices it.
        Assert.Equal(1, outcome.Calls);
        Assert.Equal(expected, outcome.Error!.SDKError);
        Assert.Equal(status, outcome.Error.Error!.StatusCode);
        if (message == "*")
        {
            Assert.NotEmpty(outcome.Error.Error.Message);
        }
        else
        {
            Assert.Equal(message, outcome.Error.Error.Message);
        }
    }

    [Fact]
    public void ARequestTakesFiveSecondsToTimeOutUnlessTheSettingsSayOtherwise()
    {
        // The default must hold both for a new Settings and for one read from JSON.
        Assert.Equal(TimeSpan.FromSeconds(5), new Settings().RequestTimeout);
        var json = JsonSerializer.Deserialize<Settings>("{\"RequestTimeout\":\"00:00:01\"}")!;
        // The JSON asks for one second and is not heeded: the timeout can be set in code or by an
        // override, but not through the asset.
        Assert.Equal(TimeSpan.FromSeconds(5), json.RequestTimeout);
    }

    public static TheoryData<string, double> TimeOuts => new()
    {
        { "the default", 5 },
        { "a shortened one", 0.5 },
    };

    /// <summary>
    /// Time is moved by hand through the clock, so the five-second case does not wait five seconds.
    /// </summary>
    [Theory]
    [MemberData(nameof(TimeOuts))]
    public void AServerThatNeverAnswersFailsAsATimeOutWhenItsTimeIsUpAndNotBefore(string what, double seconds)
    {
        using var server = new CannedHttpServer(_ => Reply.Hang());
        var clock = new ArmedClock();
        var settings = For(server);
        // Set before the engine is built from these settings.
        settings.Clock = clock;
        // The default case leaves RequestTimeout alone, so the 5 expected below is the one
        // Settings brings itself.
        if (what != "the default")
        {
            settings.RequestTimeout = TimeSpan.FromSeconds(seconds);
        }
        using var sdk = new SdkEngine(settings);
        var outcome = new Outcome<Ack>();
        RequestRunner.Instance!.Post<object, Ack>(RequestType.Analytics, PushBatch.Of(new SampleEvent()), false, outcome.Success, outcome.Fail);
        // Time may move only once the request has reached the server; otherwise the test would not
        // show a server that stays silent.
        sdk.StepUntil(() => !server.Requests.IsEmpty);

        // One timer, armed for the full span. With the clock standing still, the request must
        // still be open.
        Assert.Equal([TimeSpan.FromSeconds(seconds)], clock.Armed);
        Assert.False(outcome.Done, what);

        // Moves exactly to the limit, which is enough to make the timer due.
        clock.Advance(TimeSpan.FromSeconds(seconds));
        sdk.StepUntil(() => outcome.Done);
        Assert.Equal(SDKError.RequestError, outcome.Error!.SDKError);
        // No answer came, so there is no HTTP status to report.
        Assert.Equal(0, outcome.Error.Error!.StatusCode);
        Assert.Equal("Request timeout", outcome.Error.Error.Message);
    }

    [Fact]
    public void SeveralRequestsAreInFlightAtOnce()
    {
        // No request is answered until all four have arrived: one after another would never get there.
        var allArrived = new TaskCompletionSource();
        // Declared ahead of its value because the reply function below reads it.
        CannedHttpServer? server = null;
        using var serving = server = new CannedHttpServer(r =>
        {
            // The request being handled has to be in Requests already, so that the fourth one
            // finds a count of 4 and releases them all.
            if (server!.Requests.Count >= 4)
            {
                // Handlers may run side by side and more than one can see the full count;
                // TrySetResult lets the later ones pass where SetResult would throw.
                allArrived.TrySetResult();
            }
            return Mirror(r) with { After = allArrived.Task };
        });
        var settings = For(server, dev: true);
        // Long enough that the requests held back do not time out on a slow machine.
        settings.RequestTimeout = TimeSpan.FromMinutes(10);
        using var sdk = new SdkEngine(settings);
        var outcomes = Enumerable.Range(0, 4).Select(_ => new Outcome<Ack>()).ToArray();

        foreach (var o in outcomes)
        {
            RequestRunner.Instance!.Post<object, Ack>(RequestType.CrossPromo, new { }, false, o.Success, o.Fail);
        }
        sdk.StepUntil(() => outcomes.All(o => o.Done));

        Assert.All(outcomes, o => Assert.True(o.Succeeded));
    }

    [Fact]
    public void CallbacksRunOnTheFrameLoop()
    {
        using var server = new CannedHttpServer(Mirror);
        using var sdk = new SdkEngine(For(server, dev: true));
        bool onMain = false;
        bool done = false;
        // The thread is noted before done is set, since done ends the wait. A failure also sets
        // done, leaving onMain false so that the test fails instead of waiting on.
        RequestRunner.Instance!.Post<object, Ack>(RequestType.CrossPromo, new { }, false,
            _ => { onMain = sdk.Engine.MainThread.IsMainThread; done = true; }, _ => done = true);
        sdk.StepUntil(() => done);
        Assert.True(onMain);
    }

    [Theory]
    [InlineData(false, "text/plain")]
    [InlineData(true, "application/json")]
    public void ABackgroundPostSucceedsAtOnceWithNoAnswerAndStillUploads(bool debug, string contentType)
    {
        using var server = new CannedHttpServer(Mirror);
        using var sdk = new SdkEngine(For(server, debug: debug));
        var outcome = new Outcome<Ack>();
        var sample = new SampleEvent();

        // The true argument asks for a background post.
        RequestRunner.Instance!.Post<object, Ack>(RequestType.Analytics, PushBatch.Of(sample), true, outcome.Success, outcome.Fail);

        // Checked without stepping the engine: the success callback has to run inside Post itself,
        // before there can be any answer to hand over.
        Assert.True(outcome.Succeeded);
        Assert.Null(outcome.Answer);
        // The upload goes on by itself, so its arrival is waited for separately.
        sdk.StepUntil(() => !server.Requests.IsEmpty);
        var received = Assert.Single(server.Requests);
        Assert.Equal(contentType, received.ContentType);
        var body = debug ? received.Body : new Crpyto(_key).Decrypt(received.Body);
        Assert.Contains(sample.EventId, body, StringComparison.Ordinal);
    }

    /// <summary>
    /// The address gains a slash before the query. The space in the name becomes %20, and the &amp;
    /// in the value becomes %26, as it would otherwise start another parameter.
    /// </summary>
    [Theory]
    [InlineData("dev", "/dev/?locale=NL&x%20y=a%26b")]
    public void AQueryIsEscapedAndJoinedToTheAddress(string identityPath, string expected)
    {
        using var server = new CannedHttpServer(_ => new Reply(Kind.Answer, 200, "{}"));
        var settings = For(server, debug: true);
        settings.IdentityDevUrl = server.Url(identityPath);
        using var sdk = new SdkEngine(settings);
        var outcome = new Outcome<GetLocationResponse>();

        RequestRunner.Instance!.Get<GetLocationResponse>(RequestType.IdentityGeoLocation,
            new Dictionary<string, string> { ["locale"] = "NL", ["x y"] = "a&b" }, outcome.Success, outcome.Fail);
        sdk.StepUntil(() => outcome.Done);

        Assert.Equal(expected, Assert.Single(server.Requests).Path);
    }

    [Fact]
    public void RequestsInFlightAreCountedUntilTheyAreAnswered()
    {
        // Holds both answers back until the test has read the count.
        var answer = new TaskCompletionSource();
        using var server = new CannedHttpServer(r => Mirror(r) with { After = answer.Task });
        using var sdk = new SdkEngine(For(server, dev: true));
        var outcomes = new[] { new Outcome<Ack>(), new Outcome<Ack>() };

        foreach (var o in outcomes)
        {
            RequestRunner.Instance!.Post<object, Ack>(RequestType.CrossPromo, new { }, false, o.Success, o.Fail);
        }
        // Counted as soon as Post returns, before any frame has run.
        Assert.Equal(2, RequestRunner.Instance!.InFlight);
        sdk.StepUntil(() => server.Requests.Count == 2);
        // Arriving at the server does not end a request; only its answer does.
        Assert.Equal(2, RequestRunner.Instance.InFlight);

        answer.SetResult();
        sdk.StepUntil(() => outcomes.All(o => o.Done));
        // One more frame, so the count may fall after the callbacks have run.
        sdk.Step();
        Assert.Equal(0, RequestRunner.Instance.InFlight);
    }

    /// <summary>
    /// The first answer is no JSON at all; the second is valid JSON, but an array where an object
    /// is due.
    /// </summary>
    [Theory]
    [InlineData("<html>oops</html>")]
    [InlineData("[1,2,3]")]
    public void AnAnswerThatIsNotTheJsonExpectedIsOneLineWithoutAStackTrace(string answer)
    {
        using var server = new CannedHttpServer(_ => new Reply(Kind.Answer, 200, answer, "text/html"));
        using var sdk = new SdkEngine(For(server, dev: true));

        var outcome = Post(sdk, RequestType.GDPRGetConsent, new { idfa = "x" });

        Assert.Equal(SDKError.Exception, outcome.Error!.SDKError);
        Assert.Single(sdk.Lines, l => l.Contains("is not the JSON expected", StringComparison.Ordinal));
        // "   at " starts a .NET stack frame and "Exception:" ends the type name in a printed
        // exception, so either would betray a dumped trace.
        Assert.DoesNotContain(sdk.Lines, l => l.Contains("   at ", StringComparison.Ordinal) || l.Contains("Exception:", StringComparison.Ordinal));
    }

    [Fact]
    public void AThrowingSuccessCallbackIsReportedAsAnExceptionNotThrownIntoTheGame()
    {
        using var server = new CannedHttpServer(Mirror);
        using var sdk = new SdkEngine(For(server, dev: true));
        RequestError? error = null;
        // The success callback throws, and the same request then reaches its error callback. A
        // caller may therefore see both callbacks for one request.
        RequestRunner.Instance!.Post<object, Ack>(RequestType.CrossPromo, new { }, false,
            _ => throw new InvalidOperationException("game bug"), e => error = e);
        sdk.StepUntil(() => error is not null);
        Assert.Equal(SDKError.Exception, error!.SDKError);
        // The status stays 200, because the exchange itself went well and the callback did not.
        Assert.Equal(200, error.Error!.StatusCode);
    }

    /// <summary>
    /// Refused before anything is sent, each with its own error. The names are matched in the
    /// switch of the test below, where "unserialisable body" is the default case.
    /// </summary>
    public static TheoryData<string, SDKError> Refusals => new()
    {
        { "no key in production", SDKError.EncryptionError },
        { "no endpoint", SDKError.InvalidRequestURL },
        { "unserialisable body", SDKError.JSONSerializationError },
        { "cyclic body", SDKError.JSONSerializationError },
        { "no endpoint in development", SDKError.InvalidRequestURL },
    };

    /// <summary>
    /// Can point at itself, which gives the serializer a cycle it cannot write.
    /// </summary>
    private sealed class Node
    {
        public Node? Next { get; set; }
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void RequestsThatCannotBeMadeFailAtOnceWithoutSending(string what, SDKError expected)
    {
        using var server = new CannedHttpServer(Mirror);
        var settings = For(server);
        object body = new { ok = true };
        // Changes one thing in otherwise good settings or in the body, before the engine is built.
        switch (what)
        {
            case "no key in production":
                settings.CryptoKey = "";
                break;
            case "no endpoint":
                settings.AnalyticsUrl = "";
                break;
            case "no endpoint in development":
                // Analytics has no local port here, so development mode still needs AnalyticsUrl
                // and fails without it.
                settings.DevelopmentMode = true;
                settings.AnalyticsUrl = "";
                break;
            case "cyclic body":
                var loop = new Node();
                loop.Next = loop;
                body = loop;
                break;
            default:
                // JSON has no form for NaN, and System.Text.Json refuses it by default.
                body = new { bad = double.NaN };
                break;
        }
        using var sdk = new SdkEngine(settings);
        var first = new Outcome<Ack>();
        var second = new Outcome<Ack>();
        // Sent twice, to show that each request gets its own error while the notice about the
        // missing backend is not repeated.
        RequestRunner.Instance!.Post<object, Ack>(RequestType.Analytics, body, false, first.Success, first.Fail);
        RequestRunner.Instance.Post<object, Ack>(RequestType.Analytics, body, false, second.Success, second.Fail);
        // Spare frames in which a late second callback or a stray request would show.
        sdk.Step(30);

        Assert.Equal(expected, first.Error?.SDKError);
        // No HTTP exchange took place, so there are no details to attach.
        Assert.Null(first.Error!.Error);
        Assert.Equal((1, 1), (first.Calls, second.Calls));
        Assert.Empty(server.Requests);
        // A build without a backend says so once, not once a request.
        Assert.Equal(what.StartsWith("no key", StringComparison.Ordinal) || what == "no endpoint" ? 1 : 0,
            sdk.Lines.Count(l => l.Contains("No publisher backend is configured", StringComparison.Ordinal)));
    }

    // A caller that wants no answer passes no callbacks: nothing is thrown or logged as an error for it.
    [Fact]
    public void RequestsWithoutCallbacksRunWithoutAnErrorLine()
    {
        // The path alone decides the reply, so one server covers both endings.
        using var server = new CannedHttpServer(r => r.Path.Contains("fail", StringComparison.Ordinal) ? new Reply(Kind.Answer, 500, "busy", "text/plain") : Mirror(r));
        using var sdk = new SdkEngine(For(server));

        RequestRunner.Instance!.Post<object, Ack>(RequestType.Analytics, new { ok = true }, false, null, null);
        RequestRunner.Instance.Download(server.Url("fail"), null, null);
        RequestRunner.Instance.Download("not a url", null, null);
        RequestRunner.Instance.Download(server.Url("file"), null, null);
        // Changed on the live settings: the address is looked up for each request, so the next
        // post goes to the failing path.
        Settings.Instance.AnalyticsUrl = server.Url("fail");
        RequestRunner.Instance.Post<object, Ack>(RequestType.Analytics, new { ok = true }, false, null, null);
        // Five calls make four requests, because "not a url" is never sent. InFlight is awaited
        // too, as arrival at the server does not mean the answer has been handled.
        sdk.StepUntil(() => server.Requests.Count == 4 && RequestRunner.Instance.InFlight == 0);
        sdk.Step(30);

        Assert.Equal(0, sdk.Engine.Console.ExceptionCount);
        Assert.DoesNotContain(sdk.Lines, l => l.StartsWith("[ERROR]", StringComparison.Ordinal));
    }

    [Fact]
    public void TheWorkerLogsEachStep()
    {
        using var server = new CannedHttpServer(Mirror);
        using var sdk = new SdkEngine(For(server));
        Post(sdk, RequestType.Analytics, new { data = Array.Empty<object>() });

        // Beginnings of lines, in the order they must appear; what varies, such as the request's
        // size, is left off. Length 11 is the number of characters in {"data":[]}.
        string[] expected =
        [
            "[DEBUG]Kivo/MakeRequest: Preparing for request Analytics. Debug Mode: False Dev Mode: False Background: False",
            "[DEBUG]Kivo/MakeRequest: Serialized data. Length: 11",
            "[DEBUG]Kivo/MakeRequest: {\"data\":[]}",
            "[DEBUG]Kivo/InternalHttpWorker: Making Post request to " + server.Url("prod/"),
            "[DEBUG]Kivo/InternalHttpWorker: Request returned (",
            "[DEBUG]Kivo/InternalHttpWorker: Received data size: ",
            "[DEBUG]Kivo/InternalHttpWorker: Decrypted request contents: {\"ok\":true}",
            "[DEBUG]Kivo/InternalHttpWorker: Invoking request success callback for ",
        ];
        var lines = sdk.Lines;
        int at = 0;
        foreach (var prefix in expected)
        {
            // Each search starts from the line last found, which enforces the order while letting
            // other lines stand between. The prefixes must differ, since that line itself is
            // searched again.
            at = lines.ToList().FindIndex(at, l => l.StartsWith(prefix, StringComparison.Ordinal));
            // Stops at the first miss; FindIndex would throw if it were next given -1 as a start.
            Assert.True(at >= 0, "missing in order: " + prefix);
        }
    }

    [Fact]
    public void DownloadHandsOverTheBytesOrFailsWithoutDetails()
    {
        using var server = new CannedHttpServer(r => r.Path == "/file" ? new Reply(Kind.Answer, 200, "PNG!", "image/png") : new Reply(Kind.Answer, 404));
        using var sdk = new SdkEngine();
        byte[]? bytes = null;
        int errors = 0;

        // The error callback takes no argument, so a failed download tells the caller that it
        // failed but not why.
        RequestRunner.Instance!.Download(server.Url("file"), b => bytes = b, () => errors++);
        RequestRunner.Instance.Download(server.Url("missing"), _ => { }, () => errors++);
        // Refused for its scheme, yet it still reports through the error callback.
        RequestRunner.Instance.Download("file:///etc/passwd", _ => { }, () => errors++);
        sdk.StepUntil(() => bytes is not null && errors == 2);
        // Gives a repeated error time to show up in the count.
        sdk.Step(30);

        // Each failure is told once; an address that is not the web's is not tried at all.
        Assert.Equal(2, errors);
        // Sorted, as the downloads may arrive in either order.
        Assert.Equal(["/file", "/missing"], server.Requests.Select(r => r.Path).Order());
        Assert.Equal(0, sdk.Engine.Console.ExceptionCount);
        Assert.Equal("PNG!"u8.ToArray(), bytes);
        Assert.Contains("[DEBUG]Kivo/Download: Downloading file from url " + server.Url("file"), sdk.Lines);
    }

    [Fact]
    public void TrackUrlOnlyLogsTheOutcome()
    {
        // One path for each outcome: a 200, a 204 and, for any other path, a 500.
        using var server = new CannedHttpServer(r => new Reply(Kind.Answer, r.Path switch { "/ok" => 200, "/empty" => 204, _ => 500 }));
        using var sdk = new SdkEngine();
        RequestRunner.Instance!.TrackUrl(server.Url("ok"));
        RequestRunner.Instance.TrackUrl(server.Url("bad"));
        RequestRunner.Instance.TrackUrl(server.Url("empty"));
        // There is no callback to wait for, so the log is watched. Five lines are due and not
        // three, because a failure also logs its reason, such as "Status 204".
        sdk.StepUntil(() => sdk.Lines.Count(l => l.Contains("/TrackUrl: ", StringComparison.Ordinal)) >= 5);
        Assert.Contains("[DEBUG]Kivo/TrackUrl: Tracked url: " + server.Url("ok"), sdk.Lines);
        Assert.Contains("[DEBUG]Kivo/TrackUrl: Tracking failed: " + server.Url("bad"), sdk.Lines);
        // Only a 200 is a success, also without an error text.
        Assert.Contains("[DEBUG]Kivo/TrackUrl: Tracking failed: " + server.Url("empty"), sdk.Lines);
        Assert.Contains("[DEBUG]Kivo/TrackUrl: Status 204", sdk.Lines);
    }
}
