using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>The demo player's eyes on the level end card: once the button has settled it taps NEXT or SELL.</summary>
public sealed class DemoScreens : Component
{
    /// <summary>Taps, or with --demo-keys key presses through the focus ring.</summary>
    public IDemoHands? hands;

    private const float ReadingSeconds = 1.2f;

    private float _seenFor;
    private bool _tapped;
    private RunControl? _run;

    protected override void Update()
    {
        if (DemoGdpr.ScreenUp)
        {
            _seenFor = 0;
            return;
        }
        var screen = UIContext.GetElement<UILevelEnd>();
        var button = screen?.NextLevelButton;
        if (screen is not { enabled: true } || button is null || !button.gameObject.activeInHierarchy || screen.isAnimationRunning)
        {
            _seenFor = 0;
            _tapped = false;
            return;
        }
        _seenFor += Time.deltaTime;
        // A run told to quit after some levels plays no further one while it winds down.
        _run ??= engine.FindObjectOfType<RunControl>();
        if (_tapped || _seenFor < ReadingSeconds || _run is { LevelsDone: true } || button.GetComponent<RectTransform>() is not { } rt)
        {
            return;
        }
        _tapped = true;
        Debug.Log("demo: tapping " + (screen.NextLevelButtonText?.text ?? "the button"));
        (hands ?? new PointerHands(engine.Input)).Press("level end button", rt.ScreenCenter());
    }
}
