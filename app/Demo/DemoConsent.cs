using DipDye.Platform;
using Morva;

namespace DipDye;

/// <summary>The demo player's first job: read the consent window and tap its accept button like a person.</summary>
public sealed class DemoConsent : Component
{
    /// <summary>Taps, or with --demo-keys key presses through the focus ring.</summary>
    public IDemoHands? hands;

    private const float ReadingSeconds = 0.8f;
    private float _seenFor;
    private bool _tapped;

    protected override void Update()
    {
        var window = UserConsentManager.HasInstance ? UserConsentManager.Instance.Window : null;
        if (window is null || window.isDestroyed)
        {
            _seenFor = 0;
            _tapped = false;
            return;
        }
        _seenFor += Time.unscaledDeltaTime;
        if (_tapped || _seenFor < ReadingSeconds)
        {
            return;
        }
        var button = window.gameObject.transform.FindDeep("AcceptButton")?.gameObject.GetComponent<RectTransform>();
        if (button is null)
        {
            Debug.LogWarning("demo: the consent window has no AcceptButton to tap");
            return;
        }
        _tapped = true;
        Debug.Log("demo: tapping accept");
        (hands ?? new PointerHands(engine.Input)).Press("accept", button.ScreenCenter());
    }
}
