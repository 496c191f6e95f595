using System.Text.Json;
using DipDye.Platform;
using KivoSdk;

namespace DipDye.Game;

/// <summary>
/// The boot scene: seeds and fetches the remote configuration, starts the SDK and waits for consent;
/// then builds and stores the game configuration and loads the game scene.
/// </summary>
public sealed class SceneLoader : MonoSingleton<SceneLoader>
{
    public const float LoadingTimeout = 8f;

    // The fetch may answer from another thread; it only sets these flags.
    private volatile bool _isRemoteFetchCompleted;
    private volatile bool _isRemoteFetchedSuccessfully;
    private bool _isConsentAccepted;
    private float _timer;
    private bool _isCompleted;

    protected override bool RegistersAtCreation => false;

    public bool CanLoad => _isConsentAccepted && (_isRemoteFetchCompleted || _timer > LoadingTimeout);

    public bool isCompleted => _isCompleted;

    private static RemoteConfigService RemoteConfig => GameHost.remoteConfig ??= new RemoteConfigService(GameHost.engine, null);

    protected override void Awake() => engine.DontDestroyOnLoad(gameObject);

    protected override void Start()
    {
        InitializeRemoteConfig();
        Kivo.UserConcentAccepted += OnUserConsentAccepted;
        Kivo.Init();
    }

    protected override void OnDestroy() => Kivo.UserConcentAccepted -= OnUserConsentAccepted;

    public void InitializeRemoteConfig()
    {
        RemoteConfig.SetDefaults(RemoteConfigDefaults.Values);
        _ = FetchDataAsync();
    }

    public async Task FetchDataAsync()
    {
        var fetch = RemoteConfig.FetchAsync(TimeSpan.Zero);
        try
        {
            await fetch;
        }
        catch (Exception)
        {
            // The status below tells what happened.
        }
        FetchComplete(fetch);
    }

    public void FetchComplete(Task task)
    {
        if (_isCompleted)
        {
            return;
        }
        if (task.IsCompletedSuccessfully)
        {
            Debug.Log("Completed");
        }
        switch (RemoteConfig.lastFetchStatus)
        {
            case LastFetchStatus.Pending:
                Debug.Log("Pending");
                break;
            case LastFetchStatus.Failure:
                if (RemoteConfig.lastFetchFailureReason == FetchFailureReason.Throttled)
                {
                    Debug.Log("Throttled");
                }
                else if (RemoteConfig.lastFetchFailureReason == FetchFailureReason.Error)
                {
                    Debug.Log("Error");
                }
                break;
            case LastFetchStatus.Success:
                Debug.Log("Success");
                _isRemoteFetchedSuccessfully = true;
                _ = RemoteConfig.ActivateAsync();
                break;
        }
        _isRemoteFetchCompleted = true;
    }

    public void OnUserConsentAccepted()
    {
        _isConsentAccepted = true;
        Kivo.UserConcentAccepted -= OnUserConsentAccepted;
    }

    protected override void Update()
    {
        if (_isCompleted)
        {
            return;
        }
        if (CanLoad)
        {
            ChangeScene();
        }
        else
        {
            _timer += Time.deltaTime;
        }
    }

    public void ChangeScene()
    {
        _isCompleted = true;
        var store = engine.ObscuredPrefs;
        var save = store.Batch();
        try
        {
            var model = new GameConfigModel();
            // Only the version is needed here. A player document that cannot be read is the player data's
            // own fault, reported when the game scene loads it; it says nothing about the remote values.
            if (store.HasKey(PlayerData.StoreKey)
                && PlayerDataReader.VersionOf(store.GetString(PlayerData.StoreKey)) is { } version
                && version != engine.Application.version)
            {
                Debug.Log("version change config deleted");
                store.DeleteKey(GameConfig.StoreKey);
                Debug.Log("deleted old config");
                store.Save();
            }
            bool hadStored = store.HasKey(GameConfig.StoreKey);
            if (hadStored)
            {
                try
                {
                    model = JsonSerializer.Deserialize(store.GetString(GameConfig.StoreKey), GameJson.Default.GameConfigModel) ?? model;
                }
                catch (JsonException ex)
                {
                    // The stored copy is damaged, not the remote values: it is rebuilt from them.
                    Debug.LogError("The stored GameConfig could not be read (" + ex.Message + "); it is rebuilt from the remote values.");
                    hadStored = false;
                    model = new GameConfigModel();
                }
            }
            if (_isRemoteFetchedSuccessfully || !hadStored)
            {
                RemoteConfigDefaults.ApplyTo(model, RemoteConfig.GetString);
                Debug.Log(model.EconomyModel?.ToString());
                Debug.Log(model.ToString());
            }
            // Out-of-range values are never stored: they would break every later start, fetch or no fetch.
            GameConfigCheck.Mend(model, engine.Console);
            store.SetString(GameConfig.StoreKey, JsonSerializer.Serialize(model, GameJson.Default.GameConfigModel));
            store.Save();
        }
        catch (Exception ex) when (ex is JsonException or FormatException or OverflowException or ArgumentException or NotSupportedException)
        {
            Debug.LogError("ERROR - remote config data is corrupt");
            Debug.LogError("Exception" + ex.Message);
            GameHost.platformAnalytics?.LogEvent("corrupt_remote_data");
        }
        finally
        {
            save.Dispose();
        }
        Debug.Log("sceneloader finished");
        engine.Scenes.LoadScene(1);
    }
}
