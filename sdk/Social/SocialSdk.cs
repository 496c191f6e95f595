namespace KivoSdk;

/// <summary>
/// Our stand-in for the social SDK: it reports whether it initialised and counts app activations.
/// It has no network of its own.
/// </summary>
public static class SocialSdk
{
    static SocialSdk() => KivoRuntime.OnReset(static () =>
    {
        IsInitialized = false;
        WillInitialize = true;
        AutoLogAppEventsLimited = true;
        Activations = 0;
        InitCalls = 0;
    });

    public static bool IsInitialized { get; private set; }

    /// <summary>Whether the next start succeeds; tests and the offline demo turn it off.</summary>
    public static bool WillInitialize { get; set; } = true;

    public static bool AutoLogAppEventsLimited { get; set; } = true;

    public static int Activations { get; private set; }

    public static int InitCalls { get; private set; }

    public static void Init(Action onInitComplete)
    {
        InitCalls++;
        IsInitialized = WillInitialize;
        onInitComplete();
    }

    public static void ActivateApp()
    {
        if (IsInitialized)
        {
            Activations++;
        }
    }
}
