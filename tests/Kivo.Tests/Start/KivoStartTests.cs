/*
 * Covers what happens when the Kivo component is created and when Kivo.Init is called afterwards.
 * Creation settles the log level, logs the version and starts the social SDK and, given a token,
 * the attribution SDK; Init passes the consent gate, starts the ads and raises the two events. A
 * Recorder wired before Init lists the calls in order, while log lines and the state of the SDKs
 * show the rest. Settings and stored preferences have to be in place before creation, which reads
 * them.
 */
using KivoSdk.Tests.Support;

namespace KivoSdk.Tests.Start;

public sealed class KivoStartTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own engine. The
    /// facts are set up before the engine, and Dispose takes the two down in reverse.
    /// </summary>
    private readonly StubFacts _facts = new();
    private readonly SdkEngine _sdk = new(level: LogLevel.Error);

    public void Dispose()
    {
        _sdk.Dispose();
        _facts.Dispose();
    }

    private Kivo CreateKivo()
    {
        var go = _sdk.Engine.Create("Kivo");
        return go.AddComponent<Kivo>();
    }

    [Fact]
    public void OnLaterLaunchesBothEventsAreRaisedInOrderBeforeInitReturns()
    {
        CreateKivo();
        var r = new Recorder(answeredBefore: true).Wire();
        Kivo.Init();
        // The test adds this entry itself, so its last place in the list proves that everything
        // else ran inside the call.
        r.Calls.Add("Init returned");
        Assert.Equal(["gate", "ads.Initialize", "OnSDKInitComplete", "UserConcentAccepted", "Init returned"], r.Calls);
    }

    // A screen that listened and went away is not called back.
    [Fact]
    public void AListenerThatUnsubscribedHearsNeitherEvent()
    {
        CreateKivo();
        var r = new Recorder(answeredBefore: true).Wire();
        void Gone() => r.Calls.Add("gone");
        Kivo.OnSDKInitComplete += Gone;
        Kivo.UserConcentAccepted += Gone;
        // Converting the same local function again gives an equal delegate, so -= finds and
        // removes what += added.
        Kivo.OnSDKInitComplete -= Gone;
        Kivo.UserConcentAccepted -= Gone;

        Kivo.Init();

        Assert.Equal(["gate", "ads.Initialize", "OnSDKInitComplete", "UserConcentAccepted"], r.Calls);
    }

    [Fact]
    public void OnTheFirstLaunchNothingStartsUntilTheUserAccepts()
    {
        CreateKivo();
        var r = new Recorder(answeredBefore: false).Wire();
        Kivo.Init();
        r.Calls.Add("Init returned");
        // Half a second of frames shows that waiting alone does not open the gate; Accept does,
        // and it runs the remaining steps before it returns.
        for (int i = 0; i < 30; i++)
        {
            _sdk.Engine.Step(1 / 60.0);
        }
        Assert.Equal(["gate", "Init returned"], r.Calls);

        r.Accept();
        Assert.Equal(["gate", "Init returned", "ads.Initialize", "OnSDKInitComplete", "UserConcentAccepted"], r.Calls);
    }

    [Theory]
    [InlineData(true, new[] { "gate", "ads.Initialize", "ads.ClearInterstitial", "ads.DestroyBanner", "OnSDKInitComplete", "UserConcentAccepted" })]
    [InlineData(false, new[] { "gate", "ads.Initialize", "OnSDKInitComplete", "UserConcentAccepted" })]
    public void AVipUserGetsTheAdsLayerStartedThenBannerAndInterstitialTakenAway(bool vip, string[] calls)
    {
        if (vip)
        {
            _sdk.Engine.Prefs.SetInt(Constants.VIPUserKey, 1);
        }
        Log.Instance.Level = LogLevel.Warning;
        CreateKivo();
        // Creating the component set the level again from its settings, so Warning has to be
        // restored for the VIP line to be logged.
        Log.Instance.Level = LogLevel.Warning;
        var r = new Recorder(answeredBefore: true).Wire();
        Kivo.Init();
        Assert.Equal(calls, r.Calls);
        Assert.Equal(vip, _sdk.Lines.Any(l => l.Contains("Not gonna show banner and interstitial because user is set VIP")));
    }

    [Fact]
    public void SettingVipTwiceOnlyWarnsTheSecondTime()
    {
        var r = new Recorder(answeredBefore: true).Wire();
        Log.Instance.Level = LogLevel.Warning;
        Kivo.SetVIPUser();
        Kivo.SetVIPUser();
        Assert.True(Kivo.IsVIPUser());
        // Two SetVIPUser calls leave one pair of ads calls, so the second call stops at the
        // warning.
        Assert.Equal(["ads.ClearInterstitial", "ads.DestroyBanner"], r.Calls);
        Assert.Single(_sdk.Lines, l => l.Contains("User is already VIP!"));
    }

    [Fact]
    public void WithoutNetworkTheStartGoesOnAndOnlyTheConnectivityCheckWaits()
    {
        _facts.Reachability = NetworkReachability.NotReachable;
        CreateKivo();
        Log.Instance.Level = LogLevel.Info;
        var r = new Recorder(answeredBefore: true).Wire();
        Kivo.Init();
        // No frame has been stepped yet, so the acceptance came out of Init itself and did not
        // wait for the network.
        Assert.Contains("UserConcentAccepted", r.Calls);

        // One check a second of real time: 2.5 s of frames make three "Not connected..." lines.
        for (int i = 0; i < 150; i++)
        {
            _sdk.Engine.Step(1 / 60.0);
        }
        Assert.Contains(_sdk.Lines, l => l.Contains("Checking internet connection..."));
        Assert.Equal(3, _sdk.Lines.Count(l => l.Contains("Not connected...")));

        _facts.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        // Another 1.5 s covers the check due at about 3 s, which now finds a network, so the count
        // of failures stays at 3.
        for (int i = 0; i < 90; i++)
        {
            _sdk.Engine.Step(1 / 60.0);
        }
        Assert.Single(_sdk.Lines, l => l.Contains("Connected to the internet!"));
        Assert.Equal(3, _sdk.Lines.Count(l => l.Contains("Not connected...")));
    }

    [Fact]
    public void WithNetworkThereIsNoConnectivityCheckAtAll()
    {
        CreateKivo();
        Log.Instance.Level = LogLevel.Info;
        var r = new Recorder(answeredBefore: true).Wire();
        Kivo.Init();
        Assert.Contains("UserConcentAccepted", r.Calls);

        // As long as the offline start above takes to say "Not connected..." three times.
        for (int i = 0; i < 150; i++)
        {
            _sdk.Engine.Step(1 / 60.0);
        }
        Assert.DoesNotContain(_sdk.Lines, l => l.Contains("Checking internet connection...") || l.Contains("Not connected...") || l.Contains("Connected to the internet!"));
    }

    /// <summary>
    /// Stored 0 gives Error and 3 gives Debug, and 9 is held to Debug as well. Text that is no
    /// number gives Error with a warning, not the settings level, which is Debug in that row. Null
    /// stores nothing, and then the setting decides.
    /// </summary>
    public static TheoryData<string?, LogLevel, LogLevel, bool> StoredLevels => new()
    {
        // stored value, settings level → level in use, warning about the stored value
        { null, LogLevel.Warning, LogLevel.Warning, false },
        { "3", LogLevel.Error, LogLevel.Debug, false },
        { "0", LogLevel.Debug, LogLevel.Error, false },
        { "9", LogLevel.Error, LogLevel.Debug, false },
        { "loud", LogLevel.Debug, LogLevel.Error, true },
    };

    [Theory]
    [MemberData(nameof(StoredLevels))]
    public void TheStoredLevelWinsOverTheSettingsAndABadOneFallsBackWithAWarning(string? stored, LogLevel setting, LogLevel expected, bool warned)
    {
        if (stored is { } s)
        {
            // Numbers are stored as integers and other text as a string under the same key, which
            // is how the "loud" row gets a value of the wrong type.
            if (int.TryParse(s, out var n))
            {
                _sdk.Engine.Prefs.SetInt(Constants.ConfigLogLevel, n);
            }
            else
            {
                _sdk.Engine.Prefs.SetString(Constants.ConfigLogLevel, s);
            }
        }
        // The settings are swapped after the engine was bound but before creation, which reads
        // them. The token is there so that the attribution SDK starts and Config can be checked
        // below.
        Settings.Use(new Settings { LogLevel = setting, AttributionAppToken = "tok" });
        CreateKivo();
        Assert.Equal(expected, Log.Instance.Level);
        Assert.Equal(warned, _sdk.Lines.Any(l => l.Contains(Constants.ConfigLogLevel) && l.Contains("not a number")));
        // The attribution SDK talks as much as the SDK does only at debug level.
        Assert.Equal(expected == LogLevel.Debug ? AttributionLogLevel.Debug : AttributionLogLevel.Error, AttributionSdk.Config!.LogLevel);
    }

    [Fact]
    public void TheStartLogsTheVersionAndWithoutATokenLeavesTheAttributionSdkAlone()
    {
        Settings.Use(new Settings { LogLevel = LogLevel.Info });
        CreateKivo();
        Assert.Contains(_sdk.Lines, l => l.Contains("Initializing Kivo SDK v2.1.2"));
        Assert.False(AttributionSdk.IsStarted);
        Assert.True(SocialSdk.IsInitialized);
        Assert.Equal(1, SocialSdk.Activations);
        // The social SDK is started with its automatic app events not limited.
        Assert.False(SocialSdk.AutoLogAppEventsLimited);
    }

    [Fact]
    public void AttributionCallbacksLogTheirMessageAndTheRecordReachesAnalyticsOnTheFrameLoop()
    {
        Settings.Use(new Settings { LogLevel = LogLevel.Debug, AttributionAppToken = "tok", AttributionEnvironment = AttributionEnvironment.Production });
        CreateKivo();
        var config = AttributionSdk.Config!;
        Assert.Equal((AttributionEnvironment.Production, true, false, false), (config.Environment, config.LaunchDeferredDeeplink, config.EventBufferingEnabled, config.SendInBackground));

        AttributionSdk.ReportSessionFailed(null);
        AttributionSdk.ReportEventTracked(new AttributionResponse("ok"));
        Assert.Contains(_sdk.Lines, l => l.EndsWith("Session Track Failed - NULL RESPONSE"));
        Assert.Contains(_sdk.Lines, l => l.EndsWith("Event Successfully Tracked - ok"));

        var from = new Thread(() => AttributionSdk.ReportAttribution(new AttributionRecord(Network: "Organic", TrackerName: "organic")));
        from.Start();
        // Joining first means the report has already returned, so the null below shows a record
        // waiting for a frame and not a thread that has yet to run.
        from.Join();
        Assert.Null(KivoAnalytics.Live?.UserAttribution);
        _sdk.Engine.Step(1 / 60.0);
        Assert.Equal("Organic", KivoAnalytics.Instance!.UserAttribution!.Network);
    }

    /// <summary>
    /// A successful start counts one activation and the resume a second; after a failed start the
    /// resume counts none. InitCalls is 1 in both rows, so resuming does not try again.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 2)]
    [InlineData(false, 1, 0)]
    public void AResumeReportsAnActivationOnlyAfterTheSocialSdkOnceStarted(bool starts, int initCalls, int activations)
    {
        SocialSdk.WillInitialize = starts;
        CreateKivo();
        Assert.Equal(!starts, _sdk.Lines.Any(l => l.Contains("Failed to Initialize the Social SDK")));
        _sdk.Engine.SetPaused(true);
        _sdk.Engine.SetPaused(false);
        Assert.Equal((initCalls, activations), (SocialSdk.InitCalls, SocialSdk.Activations));
    }
}
