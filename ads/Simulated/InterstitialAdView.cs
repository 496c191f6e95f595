/*
 * Shows a simulated full-screen advert and counts down until it may be closed. Build lays out the
 * overlay, sets the deadline and runs Refresh once; Update then runs Refresh again until the close
 * button replaces the countdown. A tap on that button runs Close, which removes the advert and
 * raises Closed. CloseButton carries the state between them: inactive while counting, active once
 * closable, null after closing.
 */
using System.Numerics;
using DipDye.Platform;

namespace Morva;

/// <summary>The full-screen interstitial: a made-up kayaking game, with a close button that appears after a few seconds.</summary>
public sealed class InterstitialAdView : Component
{
    /// <summary>
    /// Deadline in seconds on the realtimeSinceStartup clock, which Refresh must also read for the
    /// difference to mean anything.
    /// </summary>
    private float _closeAt;
    private Text? _countdown;

    /// <summary>
    /// Null until Build has nearly finished and again after Close; CanClose is false in both cases.
    /// </summary>
    public Button? CloseButton { get; private set; }

    /// <summary>Set once the close button can be tapped.</summary>
    public bool CanClose => CloseButton is { gameObject.activeSelf: true };

    /// <summary>
    /// Raised at most once per advert, after CloseButton is cleared, so handlers already see
    /// CanClose as false.
    /// </summary>
    internal event Action? Closed;

    internal static InterstitialAdView Build(Engine engine, float closeAfterSeconds)
    {
        // One above the banner's order, 5001 against 5000, so the interstitial covers a banner
        // that is still up.
        var canvas = AdUi.Canvas(engine, "Interstitial Advert", AdUi.OverlayOrder + 1);
        var view = canvas.gameObject.AddComponent<InterstitialAdView>();
        view._closeAt = engine.Time.realtimeSinceStartup + closeAfterSeconds;
        // The scenery fills the window; what can be read or tapped stays clear of the banner.
        var scenery = canvas.transform;
        UiBuild.Panel(engine, "Sky", scenery, Color.FromHex(0xBFE6F5)).rectTransform.Stretch();
        UiBuild.Circle(engine, "Sun", scenery, Color.FromHex(0xFFD35C), new Vector2(0.8f, 0.82f), Vector2.Zero, 220);
        UiBuild.Circle(engine, "Hill", scenery, Color.FromHex(0x6DBE7B), new Vector2(0.2f, 0.45f), Vector2.Zero, 700);
        var water = UiBuild.Panel(engine, "Lake", scenery, Color.FromHex(0x2F8FB8));
        water.rectTransform.anchorMin = Vector2.Zero;
        water.rectTransform.anchorMax = new Vector2(1, 0.45f);
        water.rectTransform.sizeDelta = Vector2.Zero;
        var t = scenery.AddSafeArea().transform;
        var boat = UiBuild.Panel(engine, "Kayak", t, Color.FromHex(0xF07E3A), 40);
        boat.raycastTarget = false;
        boat.rectTransform.Place(new Vector2(0.5f, 0.38f), Vector2.Zero, new Vector2(520, 80));
        UiBuild.Circle(engine, "Paddler", t, Color.FromHex(0x3A3A48), new Vector2(0.5f, 0.38f), new Vector2(0, 80), 90);
        var title = UiBuild.Label(engine, "Title", t, "Pebble Paddle", 120, Color.FromHex(0x15425A), outline: 0);
        title.rectTransform.Place(new Vector2(0.5f, 0.66f), Vector2.Zero, new Vector2(1000, 160));
        var line = UiBuild.Label(engine, "Tagline", t, "The calmest kayaking game on the lake", 52, Color.FromHex(0x15425A), outline: 0);
        line.rectTransform.Place(new Vector2(0.5f, 0.59f), Vector2.Zero, new Vector2(1000, 90));
        var install = UiBuild.Button(engine, "Install", t, "PLAY FREE", Color.FromHex(0x1F6E8C), new Vector2(560, 150), Color.white, 64);
        install.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.16f), Vector2.Zero, new Vector2(560, 150));
        var ad = UiBuild.Label(engine, "AdMark", t, "Advertisement", 36, Color.FromHex(0x15425A), outline: 0);
        ad.rectTransform.Place(new Vector2(1, 1), new Vector2(-190, -60), new Vector2(340, 60));
        // Top left, where the game keeps no button: a tap that lands after the advert is gone hits nothing.
        view._countdown = UiBuild.Label(engine, "Countdown", t, "", 44, Color.FromHex(0x15425A), outline: 0);
        view._countdown.rectTransform.Place(new Vector2(0, 1), new Vector2(90, -80), new Vector2(120, 120));
        var close = UiBuild.Button(engine, "Close", t, "X", Color.FromHex(0x222831), new Vector2(110, 110), Color.white, 56);
        close.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(90, -80), new Vector2(110, 110));
        close.gameObject.AddComponent<EscapeTarget>();
        close.onClick.AddListener(view.Close);
        // Must be inactive before Refresh runs: an active button counts as closable and would skip
        // the countdown.
        close.gameObject.SetActive(false);
        view.CloseButton = close;
        // Fills in the number before the first Update; with a delay of zero or less it shows the
        // close button straight away.
        view.Refresh();
        return view;
    }

    public void Close()
    {
        // Turns away calls made during the countdown as well as repeated calls after closing.
        if (!CanClose)
        {
            return;
        }
        // Cleared before the event, so a handler that calls Close again stops at the check above
        // and Closed is not raised twice.
        CloseButton = null;
        engine.Destroy(gameObject);
        Closed?.Invoke();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        // Nothing is left to update once the button is showing or the advert has closed.
        if (CloseButton is null || CanClose)
        {
            return;
        }
        float left = _closeAt - Time.realtimeSinceStartup;
        if (left <= 0)
        {
            _countdown!.text = "";
            CloseButton.gameObject.SetActive(true);
        }
        else
        {
            // Rounds up so the text never reads 0 while waiting: 2.3 seconds left shows 3, and 0.2
            // shows 1.
            _countdown!.text = ((int)MathF.Ceiling(left)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
