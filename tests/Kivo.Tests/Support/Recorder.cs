namespace KivoSdk.Tests.Support;

/// <summary>A consent gate and an ads layer that write what happens to them into one ordered list.</summary>
public sealed class Recorder : IConsentGate, IAdsLayer
{
    private Action? _pending;

    public Recorder(bool answeredBefore) => AnsweredBefore = answeredBefore;

    public List<string> Calls { get; } = [];

    public bool AnsweredBefore { get; }

    public bool HasUserConsent { get; private set; }

    public void HandleGdpr(Action onConfirmed)
    {
        Calls.Add("gate");
        if (AnsweredBefore)
        {
            HasUserConsent = true;
            onConfirmed();
        }
        else
        {
            _pending = onConfirmed;
        }
    }

    /// <summary>The user taps accept on the pop-up.</summary>
    public void Accept()
    {
        HasUserConsent = true;
        var run = _pending;
        _pending = null;
        run?.Invoke();
    }

    public void Initialize() => Calls.Add("ads.Initialize");

    public void ClearInterstitialPermission() => Calls.Add("ads.ClearInterstitial");

    public void DestroyBanner() => Calls.Add("ads.DestroyBanner");

    /// <summary>Wires itself into the SDK and records the two start events.</summary>
    public Recorder Wire()
    {
        Kivo.ConsentGate = this;
        Kivo.Ads = this;
        Kivo.OnSDKInitComplete += () => Calls.Add("OnSDKInitComplete");
        Kivo.UserConcentAccepted += () => Calls.Add("UserConcentAccepted");
        return this;
    }
}
