/*
 * Plays each test show in two halves. The loaded, showing and showed events fire inside the call;
 * the Show routine then puts up an overlay, waits, removes it and runs the closing callback, which
 * raises the hidden event and, for a rewarded advert, the reward. Callers therefore learn the
 * outcome later, through the events, their callback or the returned process.
 */
using System.Collections;
using System.Numerics;
using DipDye.Platform;

namespace Morva;

/// <summary>
/// The test adapter for someone watching a windowed demo: a labelled full-screen test advert stays up for
/// <see cref="DisplaySeconds"/> (real time), then the advert reports its close and the reward. Tests and
/// headless runs use <see cref="DummyAdManager"/>, which answers inside the call.
/// </summary>
public sealed class DelayedDummyAdManager : TestAdManager
{
    public const string OverlayName = "Test Advert";

    private Canvas? _overlay;

    /// <summary>
    /// Read when a show's routine reaches its wait, so a change does not affect an advert already
    /// waiting.
    /// </summary>
    public float DisplaySeconds { get; set; } = 1f;

    /// <summary>True while the test advert is on screen.</summary>
    public bool IsShowing => _overlay is not null;

    public override void ShowInterstitial(string placement)
    {
        var info = new AdInfo(placement);
        InterstitialLoaded?.Invoke(info);
        InterstitialShowing?.Invoke(info);
        InterstitialShowed?.Invoke(info);
        StartRoutine(Show("Interstitial", () => InterstitialHidden?.Invoke(info)));
    }

    public override RewardProcess ShowRewarded(string placement)
    {
        var info = new AdInfo(placement);
        RewardedLoaded?.Invoke(info);
        RewardedShowing?.Invoke(info);
        // Result keeps its initial None, so a routine that yields this process waits until the
        // closing callback sets Success.
        var process = new RewardProcess { IsLoaded = true, IsShowed = true };
        RewardedShowed?.Invoke(info);
        StartRoutine(Show("Rewarded", () =>
        {
            // Both events fire while the process still waits. Result is set last because leaving
            // None ends the wait, and by then IsRewardRecived must be true.
            RewardedHidden?.Invoke(info);
            RewardedReceived?.Invoke(info);
            process.IsRewardRecived = true;
            process.Result = RewardProcessResult.Success;
        }));
        return process;
    }

    public override void ShowRewarded(string placement, Action? receivedRewardCallback)
    {
        var info = new AdInfo(placement);
        RewardedLoaded?.Invoke(info);
        RewardedShowing?.Invoke(info);
        RewardedShowed?.Invoke(info);
        StartRoutine(Show("Rewarded", () =>
        {
            RewardedHidden?.Invoke(info);
            RewardedReceived?.Invoke(info);
            receivedRewardCallback?.Invoke();
        }));
    }

    private IEnumerator Show(string kind, Action closed)
    {
        // An overlay already up is reused, label included. If two shows overlap, the first to
        // finish removes it, and the null check below lets the other still report its close.
        _overlay ??= BuildOverlay(kind);
        yield return new WaitForSecondsRealtime(DisplaySeconds);
        if (_overlay is not null)
        {
            engine.Destroy(_overlay.gameObject);
            _overlay = null;
        }
        // Called after the overlay is cleared, so close handlers no longer see this advert as
        // showing.
        closed();
    }

    private Canvas BuildOverlay(string kind)
    {
        // One step above the banner advert's order, so the test advert covers it.
        var canvas = AdUi.Canvas(engine, OverlayName, AdUi.OverlayOrder + 1);
        var back = UiBuild.Panel(engine, "Backdrop", canvas.transform, Color.FromHex(0x30343C));
        back.rectTransform.Stretch();
        var frame = UiBuild.Panel(engine, "Frame", canvas.transform, Color.FromHex(0xF2C744), 48);
        frame.rectTransform.Stretch(60);
        var inner = UiBuild.Panel(engine, "Inner", frame.transform, Color.FromHex(0x30343C), 36);
        inner.rectTransform.Stretch(24);
        var title = UiBuild.Label(engine, "Title", inner.transform, "TEST ADVERT", 130, Color.FromHex(0xF2C744), outline: 0);
        title.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(900, 200));
        var sub = UiBuild.Label(engine, "Kind", inner.transform, kind + " - no real advert is shown", 54, Color.white, outline: 0);
        sub.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(880, 120));
        return canvas;
    }
}
