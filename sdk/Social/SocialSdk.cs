namespace KivoSdk;

/// <summary>
/// Our stand-in for the social SDK: it reports whether it initialised and counts app activations.
/// It has no network of its own.
/// </summary>
public static class SocialSdk
{
    private sealed class State
    {
        public bool initialized;
        public bool willInitialize = true;
        public bool autoLogLimited = true;
        public int activations;
        public int initCalls;
    }

    private static State Now => KivoRuntime.Context.Part<State>();

    public static bool IsInitialized => Now.initialized;

    /// <summary>Whether the next start succeeds; tests and the offline demo turn it off.</summary>
    public static bool WillInitialize
    {
        get => Now.willInitialize;
        set => Now.willInitialize = value;
    }

    public static bool AutoLogAppEventsLimited
    {
        get => Now.autoLogLimited;
        set => Now.autoLogLimited = value;
    }

    public static int Activations => Now.activations;

    public static int InitCalls => Now.initCalls;

    public static void Init(Action onInitComplete)
    {
        var now = Now;
        now.initCalls++;
        now.initialized = now.willInitialize;
        onInitComplete();
    }

    public static void ActivateApp()
    {
        var now = Now;
        if (now.initialized)
        {
            now.activations++;
        }
    }
}
