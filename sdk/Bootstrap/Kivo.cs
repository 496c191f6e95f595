using System.Collections;
using DipDye.Platform;

namespace KivoSdk;

/// <summary>
/// The SDK core. Created before the first scene from the "Prefabs/Kivo" template; the game's boot
/// subscribes to <see cref="UserConcentAccepted"/> and then calls <see cref="Init"/>.
/// </summary>
public sealed class Kivo : AutoSingletonMono<Kivo>
{
    static Kivo() => KivoRuntime.OnReset(static () =>
    {
        OnSDKInitComplete = null;
        UserConcentAccepted = null;
        ConsentGate = null;
        Ads = null;
    });

    /// <summary>Raised once the advertising layer has been started.</summary>
    public static event Action? OnSDKInitComplete;

    /// <summary>Raised right after <see cref="OnSDKInitComplete"/>, once the user's consent is confirmed.</summary>
    public static event Action? UserConcentAccepted;

    /// <summary>The consent pop-up (wired by the composition root).</summary>
    public static IConsentGate? ConsentGate { get; set; }

    /// <summary>The advertising facade (wired by the composition root; absent means no adverts).</summary>
    public static IAdsLayer? Ads { get; set; }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }
        var prefs = PrefsStorage.Instance;
        var level = prefs.HasKey(Constants.ConfigLogLevel)
            ? (LogLevel)prefs.GetInt(Constants.ConfigLogLevel, 0)
            : Settings.Instance.LogLevel;
        Log.Instance.SetLogLevel(level);
        Log.Instance.Info("Initializing Kivo SDK v" + Version.Number, "Kivo");
    }

    /// <summary>Starts the consent step and, without network, the connectivity check.</summary>
    public static void Init()
    {
        var kivo = Instance;
        var gate = ConsentGate;
        if (gate is null)
        {
            Log.Instance.Warn("No consent pop-up is wired; treating consent as given.");
            OnConsentConfirmed();
        }
        else
        {
            gate.HandleGdpr(OnConsentConfirmed);
        }
        if (kivo is not null && !InternetConnectionUtils.IsConnected())
        {
            kivo.StartRoutine(kivo.CheckInternetConnection());
        }
    }

    public static bool IsVIPUser() => PrefsStorage.Instance.GetInt(Constants.VIPUserKey, 0) == 1;

    public static void SetVIPUser()
    {
        if (IsVIPUser())
        {
            Log.Instance.Warn("User is already VIP!", "SetVIPUser");
            return;
        }
        PrefsStorage.Instance.SetInt(Constants.VIPUserKey, 1);
        Ads?.ClearInterstitialPermission();
        Ads?.DestroyBanner();
    }

    private IEnumerator CheckInternetConnection()
    {
        Log.Instance.Info("Checking internet connection...", "CheckInternetConnection");
        while (true)
        {
            if (InternetConnectionUtils.IsConnected())
            {
                Log.Instance.Info("Connected to the internet!", "CheckInternetConnection");
                yield break;
            }
            Log.Instance.Warn("Not connected...", "CheckInternetConnection");
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    private static void OnConsentConfirmed()
    {
        Log.Instance.Info("<--", "OnBeforeAdsInit");
        InitAds();
        Log.Instance.Info("<--", "OnSdkInitComplete");
        OnSDKInitComplete?.Invoke();
        UserConcentAccepted?.Invoke();
    }

    private static void InitAds()
    {
        Ads?.Initialize();
        if (IsVIPUser())
        {
            Log.Instance.Warn("Not gonna show banner and interstitial because user is set VIP", "InitAds");
            Ads?.ClearInterstitialPermission();
            Ads?.DestroyBanner();
        }
    }
}
