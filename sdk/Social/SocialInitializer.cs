namespace KivoSdk;

/// <summary>Starts the social SDK and reports app activations, again on every return from the background.</summary>
public sealed class SocialInitializer : AutoSingletonMono<SocialInitializer>
{
    private bool _initializedOnce;

    public void Init()
    {
        SocialSdk.AutoLogAppEventsLimited = false;
        SocialSdk.Init(OnInitComplete);
    }

    private void OnInitComplete()
    {
        if (!SocialSdk.IsInitialized)
        {
            Log.Instance.Error("Failed to Initialize the Social SDK", nameof(Init));
            return;
        }
        _initializedOnce = true;
        SocialSdk.ActivateApp();
        Log.Instance.Info("Social SDK initialized", nameof(Init));
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Only a resume counts, and only after a first start went through.
        if (paused || !_initializedOnce)
        {
            return;
        }
        if (SocialSdk.IsInitialized)
        {
            SocialSdk.ActivateApp();
        }
        else
        {
            SocialSdk.Init(OnInitComplete);
        }
    }
}
