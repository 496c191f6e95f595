using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// The demo player's eyes on the level end card: once the button has settled it taps NEXT or SELL, and again after a
/// while when the card is still there (a few times, then it says so once).
/// </summary>
public sealed class DemoScreens : Component
{
    private const float ReadingSeconds = 1.2f;

    private float _seenFor;
    private RunControl? _run;
    private DemoHands? _hands;

    protected override void Update()
    {
        if (DemoGdpr.ScreenUp)
        {
            _seenFor = 0;
            return;
        }
        var screen = DemoSight.Shown<UILevelEnd>();
        var button = screen?.NextLevelButton;
        if (screen is null || button is null || !button.gameObject.activeInHierarchy || screen.isAnimationRunning || DemoSight.LevelCovered())
        {
            _seenFor = 0;
            return;
        }
        _seenFor += Time.deltaTime;
        // A run told to quit after some levels plays no further one while it winds down.
        _run ??= engine.FindObjectOfType<RunControl>();
        if (_seenFor < ReadingSeconds || _run is { LevelsDone: true } || button.GetComponent<RectTransform>() is not { } rt)
        {
            return;
        }
        // Tapped once a reading; the card normally goes at the first tap.
        _seenFor = 0;
        _hands ??= GetComponent<DemoHands>() ?? gameObject.AddComponent<DemoHands>();
        var what = screen.NextLevelButtonText?.text ?? "the button";
        var seen = "level end " + (GameIgniter.existing?.playerData.Model.LevelsPassed ?? 0);
        if (!_hands.GaveUp(what, seen))
        {
            _hands.Tap(what, seen, rt.ScreenCenter());
        }
    }
}
