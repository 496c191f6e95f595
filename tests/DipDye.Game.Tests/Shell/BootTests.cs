/*
 * Plays the start of the game from the boot scene to the game scene on a stepped clock, with the
 * player's consent and the remote answer both held until the test releases them. The constructor
 * wires a fresh engine, the gate and the source, and registers the two scenes. A test then calls
 * Start, moves time with RunUntil, releases the gate or the answer, and waits in LoadedAt for
 * scene 1. Afterwards it reads the stored configuration, the console lines or the analytics
 * events. Documents that the boot should find in the store have to be written before Start.
 */
using DipDye.Platform;
using KivoSdk;

namespace DipDye.Game.Tests;

public sealed class BootTests : IDisposable
{
    /// <summary>
    /// Keeps the consent callback until Accept, so a test decides at which simulated second the
    /// player agrees.
    /// </summary>
    private sealed class Gate : IConsentGate
    {
        public Action? Pending;

        public bool HasUserConsent { get; private set; }

        public void HandleGdpr(Action onConfirmed) => Pending = onConfirmed;

        /// <summary>
        /// The flag is set before the callback runs, so a callback that reads it sees true. Pending
        /// is emptied first as well, so a request made inside the callback is not wiped. With
        /// nothing pending, only the flag changes.
        /// </summary>
        public void Accept()
        {
            HasUserConsent = true;
            var p = Pending;
            Pending = null;
            p?.Invoke();
        }
    }

    private sealed class Source : IRemoteConfigSource
    {
        /// <summary>
        /// Stays unfinished until a test gives it a result or an exception. FetchAsync hands out
        /// this same task and ignores its token, so cancelling does not end it.
        /// </summary>
        public readonly TaskCompletionSource<IReadOnlyDictionary<string, string>> Answer = new();

        public Task<IReadOnlyDictionary<string, string>> FetchAsync(CancellationToken token) => Answer.Task;
    }

    /// <summary>
    /// The running version is 2.0.0. Tests that store player data use the same version for an
    /// ordinary start, or 1.0.0 for an update.
    /// </summary>
    private readonly GameTestWorld _world = new("2.0.0");
    private readonly Gate _gate = new();
    private readonly Source _source = new();
    /// <summary>
    /// Null until the scene with build index 1 has loaded; LoadedAt polls it, and tests assert null
    /// to show that the boot is still waiting.
    /// </summary>
    private Scene? _game;

    /// <summary>
    /// xUnit makes a new instance for each case, so every case gets its own engine. The remote
    /// source goes in here, after the world's constructor has called GameHost.Reset.
    /// </summary>
    public BootTests()
    {
        KivoRuntime.Bind(_world.Engine);
        Kivo.ConsentGate = _gate;
        GameHost.remoteConfig = new RemoteConfigService(_world.Engine, _source, latencySeconds: 0f);
        // Scene 1 holds nothing but an empty root object, so reaching it is purely the sign that
        // the loader is done.
        _world.Engine.Scenes
            .Register(0, "Boot", e => e.Create("SceneLoader").AddComponent<SceneLoader>())
            .Register(1, "Game", e => e.Create("GameRoot"));
        _world.Engine.Scenes.sceneLoaded += s => { if (s.buildIndex == 1) { _game = s; } };
    }

    public void Dispose()
    {
        KivoRuntime.Reset();
        _world.Dispose();
    }

    private IObscured Store => new(_world.Engine.ObscuredPrefs);

    private readonly record struct IObscured(IPreferenceStore Prefs)
    {
        /// <summary>
        /// Parses the stored text again on each read, so assertions see what was really written and
        /// not a model in memory. Null means the key is absent.
        /// </summary>
        public GameConfigModel? Config => Prefs.HasKey("GameConfig")
            ? System.Text.Json.JsonSerializer.Deserialize(Prefs.GetString("GameConfig"), GameJson.Default.GameConfigModel)
            : null;
    }

    private void RunUntil(double seconds)
    {
        // The small tolerance absorbs rounding in the summed frame times: 120 steps of 1/60 may
        // end a hair under 2, and without it one frame too many would run.
        while (_world.Engine.Time.realtimeAsDouble < seconds - 1e-9)
        {
            _world.Frames(1);
        }
    }

    /// <summary>
    /// Steps frames until scene 1 has loaded and returns the engine time at that point. The limit
    /// of 30 simulated seconds turns a boot that never finishes into a failed assertion instead of
    /// an endless loop.
    /// </summary>
    private double LoadedAt()
    {
        while (_game is null && _world.Engine.Time.realtimeAsDouble < 30)
        {
            _world.Frames(1);
        }
        Assert.NotNull(_game);
        return _world.Engine.Time.realtimeAsDouble;
    }

    private void Start()
    {
        _world.Engine.Scenes.LoadSceneNow(0);
        _world.Frames(1);
    }

    /// <summary>
    /// Consent alone does not end the wait: the scene is still missing at second 5, and only the
    /// answer releases it.
    /// </summary>
    [Fact]
    public void ConsentAtTwoAndFetchAtFiveChangesRightAfterFive()
    {
        Start();
        RunUntil(2);
        _gate.Accept();
        RunUntil(5);
        Assert.Null(_game);
        _source.Answer.SetResult(new Dictionary<string, string> { ["NumberOfLevelsInCity"] = "4" });
        var at = LoadedAt();
        // Three frames are allowed after the answer. The third ends at 5.05, under the limit of
        // about 5.058, and a fourth at 5.067 would fail; the half frame leaves room for rounding.
        Assert.True(at > 5.0 && at < 5.0 + 3.5 / 60, $"loaded at {at}: " + string.Join(" | ", _world.Messages));
        Assert.Equal(4, Store.Config!.NumberOfLevelsInCity);
        Assert.Equal(["Completed", "Success"], _world.Messages.Where(m => m is "Completed" or "Success"));
    }

    /// <summary>
    /// Here consent is the last thing missing. At second 10 the wait for an answer is already over,
    /// so the scene follows within two frames and the stored count is the default 5.
    /// </summary>
    [Fact]
    public void ConsentAtTenWithoutAnAnswerChangesOnTheNextFrameWithTheDefaults()
    {
        Start();
        RunUntil(10);
        Assert.Null(_game);
        _gate.Accept();
        Assert.InRange(LoadedAt(), 10.0, 10.0 + 2.5 / 60);
        Assert.Equal(5, Store.Config!.NumberOfLevelsInCity);
        var lines = _world.Messages.ToList();
        Assert.True(lines.IndexOf("sceneloader finished") > lines.FindIndex(l => l.StartsWith("ConfigToString()=", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(2.0)]
    [InlineData(7.5)]
    public void ConsentBeforeTheEighthSecondWithoutAnAnswerLoadsRightAfterIt(double consentAt)
    {
        Start();
        RunUntil(consentAt);
        _gate.Accept();
        // Stops one frame short of second 8, at about 7.983, to show that the load does not come
        // early.
        RunUntil(8.0 - 1.0 / 60);
        Assert.Null(_game);
        Assert.InRange(LoadedAt(), 8.0, 8.0 + 2.5 / 60);
    }

    private void StartWithStoredConfigAndFailedFetch(string storedVersion) =>
        StartWithStoredConfig(storedVersion, fetched: null);

    /// <summary>
    /// Each source has its own number of levels, so the stored result tells which one won: 3 was
    /// fetched, 4 was stored before, 5 is the default. A null fetched map stands for a failed
    /// fetch.
    /// </summary>
    private void StartWithStoredConfig(string storedVersion, IReadOnlyDictionary<string, string>? fetched)
    {
        var stored = GameConfigModel.CreateDefault();
        stored.NumberOfLevelsInCity = 4;
        _world.Engine.ObscuredPrefs.SetString("GameConfig", System.Text.Json.JsonSerializer.Serialize(stored, GameJson.Default.GameConfigModel));
        _world.Engine.ObscuredPrefs.SetString("PlayerData", "{\"CurrentVersion\":\"" + storedVersion + "\"}");
        Start();
        _gate.Accept();
        if (fetched is null)
        {
            _source.Answer.SetException(new IOException("offline"));
        }
        else
        {
            _source.Answer.SetResult(fetched);
        }
        LoadedAt();
    }

    [Fact]
    public void AValueFetchedOnALaterStartReplacesTheStoredOne()
    {
        StartWithStoredConfig(storedVersion: "2.0.0", new Dictionary<string, string> { ["NumberOfLevelsInCity"] = "3" });
        Assert.Equal(3, Store.Config!.NumberOfLevelsInCity);
    }

    [Fact]
    public void AStoredConfigurationSurvivesAFailedFetch()
    {
        StartWithStoredConfigAndFailedFetch(storedVersion: "2.0.0");
        Assert.Equal(4, Store.Config!.NumberOfLevelsInCity);
        Assert.Contains("Error", _world.Messages);
    }

    /// <summary>
    /// The stored version 1.0.0 differs from the running 2.0.0, so the stored 4 is dropped; with no
    /// answer to replace it, the default 5 remains.
    /// </summary>
    [Fact]
    public void AnUpdateRebuildsTheConfigurationEvenWhenTheFetchFails()
    {
        StartWithStoredConfigAndFailedFetch(storedVersion: "1.0.0");
        Assert.Equal(5, Store.Config!.NumberOfLevelsInCity);
        Assert.Contains("version change config deleted", _world.Messages);
    }

    /// <summary>
    /// An empty list is a valid order and differs from a missing one, so it must reach the store as
    /// it is.
    /// </summary>
    [Fact]
    public void AnEmptyLevelOrderIsKeptAsTheRemoteValueSaysWithoutAFallback()
    {
        Start();
        _gate.Accept();
        _source.Answer.SetResult(new Dictionary<string, string> { ["level_order"] = "[]" });
        LoadedAt();

        Assert.Equal([], Store.Config!.levelOrder!);
        Assert.DoesNotContain(_world.Lines, l => l.Type == LogType.Error);
    }

    [Theory]
    [InlineData("NumberOfLevelsInCity", "1000000")]
    [InlineData("NumberOfLevelsInCity", "0")]
    [InlineData("ratioToPass", "1000")]
    [InlineData("ratioToPassPerfect", "-1")]
    [InlineData("DipAnimationDipTime", "1e30")]
    [InlineData("StencilMoveAnimationTime", "NaN")]
    [InlineData("inter_show_seconds", "-30")]
    [InlineData("level_order", "[0,-4,2]")]
    [InlineData("new_city_order", "[null,{\"cityNo\":1,\"cityType\":\"a\"}]")]
    [InlineData("new_city_order", "[{\"cityNo\":-1,\"cityType\":\"a\"}]")]
    public void AnOutOfRangeRemoteValueFallsBackToItsDefaultWithOneLineAndIsNotStored(string key, string value)
    {
        Start();
        _gate.Accept();
        // The entries are assigned in order, so the second would overwrite the tested value when
        // the key is inter_show_seconds itself; the condition passes that value again. Otherwise
        // 45 travels along as a good neighbour that must survive.
        _source.Answer.SetResult(new Dictionary<string, string> { [key] = value, ["inter_show_seconds"] = key == "inter_show_seconds" ? value : "45" });
        LoadedAt();

        var stored = Store.Config!;
        var defaults = GameConfigModel.CreateDefault();
        Assert.Equal(defaults.NumberOfLevelsInCity, stored.NumberOfLevelsInCity);
        Assert.Equal(defaults.ratioToPass, stored.ratioToPass);
        Assert.Equal(defaults.ratioToPassPerfect, stored.ratioToPassPerfect);
        Assert.Equal(defaults.DipAnimationDipTime, stored.DipAnimationDipTime);
        Assert.Equal(defaults.StencilMoveAnimationTime, stored.StencilMoveAnimationTime);
        Assert.Equal(defaults.levelOrder, stored.levelOrder);
        Assert.Equal(defaults.newCityOrder!.Select(o => o.ToString()), stored.newCityOrder!.Select(o => o.ToString()));
        // The sound value fetched beside it is kept.
        Assert.Equal(key == "inter_show_seconds" ? 30 : 45, stored.inter_show_seconds);
        var error = Assert.Single(_world.Lines, l => l.Type == LogType.Error);
        Assert.StartsWith("Remote value " + key + " = ", error.Message);
        // A value that parses but lies outside its range is mended by itself, and must not take
        // the path for corrupt data.
        Assert.DoesNotContain("ERROR - remote config data is corrupt", _world.Messages);
    }

    /// <summary>
    /// Neither text parses, unlike the out-of-range values above. Nothing is stored then, not even
    /// defaults, yet the game scene must still be reached.
    /// </summary>
    [Theory]
    [InlineData("ratioToPass", "lots")]
    [InlineData("level_order", "[0,1")]
    public void CorruptRemoteDataIsReportedAndTheGameSceneStillLoads(string key, string value)
    {
        Start();
        _gate.Accept();
        _source.Answer.SetResult(new Dictionary<string, string> { [key] = value });
        LoadedAt();
        Assert.False(_world.Engine.ObscuredPrefs.HasKey("GameConfig"));
        Assert.Contains("ERROR - remote config data is corrupt", _world.Messages);
        Assert.Contains(GameHost.platformAnalytics!.Events, e => e.Name == "corrupt_remote_data");
    }

    [Fact]
    public void ACorruptStoredPlayerDataIsNotTakenForBadRemoteValuesAndTheFetchedOnesAreStored()
    {
        _world.Engine.ObscuredPrefs.SetString("PlayerData", "{not json");
        Start();
        _gate.Accept();
        _source.Answer.SetResult(new Dictionary<string, string> { ["NumberOfLevelsInCity"] = "4" });
        LoadedAt();
        Assert.DoesNotContain("ERROR - remote config data is corrupt", _world.Messages);
        Assert.Equal(4, Store.Config?.NumberOfLevelsInCity);
    }

    /// <summary>
    /// The stored text breaks off after a key. Its error must name the stored configuration, not
    /// the remote data, and the empty answer leaves the default 5.
    /// </summary>
    [Fact]
    public void AnUnreadableStoredConfigurationIsReportedAsItselfAndRebuiltFromTheRemoteValues()
    {
        _world.Engine.ObscuredPrefs.SetString("GameConfig", "{\"levelOrder\":");
        Start();
        _gate.Accept();
        _source.Answer.SetResult(new Dictionary<string, string>());
        LoadedAt();
        Assert.DoesNotContain("ERROR - remote config data is corrupt", _world.Messages);
        Assert.Contains(_world.Lines, l => l.Type == LogType.Error && l.Message.StartsWith("The stored GameConfig could not be read", StringComparison.Ordinal));
        Assert.Equal(5, Store.Config?.NumberOfLevelsInCity);
    }
}
