using DipDye.Platform;
using KivoSdk.UI.GDPR;

namespace DipDye;

/// <summary>
/// The demo player's hand on the publisher's consent screens: it reads each one for a moment and taps what a
/// person agreeing to everything would, one tap at a time at the control's screen point. While a screen is up
/// the demo's other hands wait (<see cref="ScreenUp"/>), since the screen takes every tap.
/// </summary>
public sealed class DemoGdpr : Component
{
    /// <summary>Taps, or with --demo-keys key presses through the focus ring.</summary>
    public IDemoHands? hands;

    private const float ReadingSeconds = 0.6f;

    private Component? _looking;
    private float _seenFor;
    private bool _toldStuck;
    private readonly HashSet<string> _shots = [];

    /// <summary>True while one of the publisher's consent screens (not the small banner) is on screen.</summary>
    public static bool ScreenUp => GDPRUI.Existing?.Showing is not null;

    protected override void Update()
    {
        var ui = GDPRUI.Existing;
        Component? screen = ui?.Showing;
        if (screen is null && ui?.SupportBanner is { gameObject.activeSelf: true } banner)
        {
            screen = banner;
        }
        if (!ReferenceEquals(screen, _looking))
        {
            _looking = screen;
            _seenFor = 0;
            _toldStuck = false;
        }
        if (screen is null || ui is null)
        {
            return;
        }
        _seenFor += Time.unscaledDeltaTime;
        if (_seenFor < ReadingSeconds)
        {
            return;
        }
        if (engine.Screenshots.directory is not null && _shots.Add(screen.gameObject.name))
        {
            engine.Screenshots.Request("consent-" + screen.gameObject.name);
        }
        var (what, target) = NextTap(screen);
        if (target is null)
        {
            if (!_toldStuck)
            {
                _toldStuck = true;
                Debug.LogWarning("demo: nothing to tap on the consent screen " + screen.gameObject.name);
            }
            return;
        }
        _seenFor = 0;
        Debug.Log("demo: tapping " + what + " on the consent screen " + screen.gameObject.name);
        (hands ?? new PointerHands(engine.Input)).Press(what, target.ScreenCenter());
    }

    // Privacy, advertising and age all on, then start; any detour leads back to sharing and saving.
    private static (string What, RectTransform? Target) NextTap(Component screen)
    {
        switch (screen)
        {
            case UIInitialGDPR initial:
                foreach (var toggle in new[] { initial.PelluPrivacyToggle, initial.AdsToggle, initial.AgeToggle })
                {
                    if (toggle is { State: false })
                    {
                        return (toggle.transform.parent?.gameObject.name ?? "a switch", toggle.GetComponent<RectTransform>());
                    }
                }
                return initial.StartButton is { interactable: true } start ? ("StartButton", start.GetComponent<RectTransform>()) : ("", null);
            case UISettingsPanelGDPR settings when settings.AdvertisingToggle is { State: false } ads:
                return ("AdsRow", ads.GetComponent<RectTransform>());
            case UISupportBannerGDPR:
                return ("CloseButton", Find(screen, "CloseButton"));
            case UIWarningGDPR:
                return ("BackButton", Find(screen, "BackButton"));
            default:
                return ("SaveButton", Find(screen, "SaveButton"));
        }
    }

    private static RectTransform? Find(Component screen, string name) =>
        screen.transform.FindDeep(name)?.gameObject.GetComponent<RectTransform>();
}
