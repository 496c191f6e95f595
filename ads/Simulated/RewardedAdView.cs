/*
 * Runs a mock rewarded video on its own canvas, timed against the real-time clock. Build lays out
 * the scene and starts the count, and Refresh, called at the end of Build and from each Update,
 * moves the view from counting to paid out. _paidAt and CloseButton hold that state: the first is
 * negative until the payout, the second becomes null once the view is closed. The close button and
 * the optional auto-close both end in Close. The caller subscribes to the three events on the view
 * that Build returns.
 */
using System.Globalization;
using System.Numerics;
using DipDye.Platform;

namespace Morva;

/// <summary>
/// The rewarded video: a made-up biscuit-castle game with a countdown. It pays out only when watched to the end;
/// the close button is there all along and closing early forfeits the reward.
/// </summary>
public sealed class RewardedAdView : Component
{
    private float _startedAt;
    private float _duration;
    /// <summary>
    /// Seconds to wait after the payout, counted from _paidAt rather than from the start; null
    /// leaves closing to the button.
    /// </summary>
    private float? _autoClose;
    /// <summary>
    /// Clock reading at the payout. The -1 means not paid yet, which works because a reading of
    /// time since startup is not negative.
    /// </summary>
    private float _paidAt = -1;
    private Text? _countdown;
    private Image? _progress;
    private Image? _castle;

    /// <summary>
    /// Doubles as the open flag: Build sets it once the layout is done, Close clears it, and
    /// Refresh does nothing while it is null.
    /// </summary>
    public Button? CloseButton { get; private set; }

    public bool PaidOut => _paidAt >= 0;

    internal event Action? Rewarded;

    internal event Action? Closed;

    internal event Action? Clicked;

    internal static RewardedAdView Build(Engine engine, float seconds, float? autoCloseSeconds)
    {
        var canvas = AdUi.Canvas(engine, "Rewarded Advert", AdUi.OverlayOrder + 2);
        var view = canvas.gameObject.AddComponent<RewardedAdView>();
        view._startedAt = engine.Time.realtimeSinceStartup;
        // The floor keeps the duration above zero, since Refresh divides by it; a request for 0
        // seconds runs for 0.05.
        view._duration = Math.Max(0.05f, seconds);
        view._autoClose = autoCloseSeconds;
        // The backdrop fills the window; what can be read or tapped stays clear of the banner.
        UiBuild.Panel(engine, "Backdrop", canvas.transform, Color.FromHex(0x3B2A4F)).rectTransform.Stretch();
        var t = canvas.transform.AddSafeArea().transform;
        UiBuild.Circle(engine, "Glow", t, Color.FromHex(0x5A3F78), new Vector2(0.5f, 0.55f), Vector2.Zero, 900);
        view._castle = UiBuild.Panel(engine, "Castle", t, Color.FromHex(0xD9A566), 24);
        view._castle.raycastTarget = false;
        view._castle.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(440, 360));
        foreach (var x in new[] { -170f, 0f, 170f })
        {
            var tower = UiBuild.Panel(engine, "Tower", t, Color.FromHex(0xC48A4C), 16);
            tower.raycastTarget = false;
            tower.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 170), new Vector2(110, 160));
        }
        UiBuild.Circle(engine, "Chip", t, Color.FromHex(0x5B3414), new Vector2(0.5f, 0.5f), new Vector2(-90, -20), 50);
        UiBuild.Circle(engine, "Chip", t, Color.FromHex(0x5B3414), new Vector2(0.5f, 0.5f), new Vector2(110, -120), 44);
        UiBuild.Circle(engine, "Chip", t, Color.FromHex(0x5B3414), new Vector2(0.5f, 0.5f), new Vector2(30, 60), 38);
        var title = UiBuild.Label(engine, "Title", t, "Crumble Castle", 118, Color.FromHex(0xFFE3B3), outline: 0);
        title.rectTransform.Place(new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(1000, 160));
        var line = UiBuild.Label(engine, "Tagline", t, "Build a biscuit kingdom, one crumb at a time", 46, Color.FromHex(0xFFE3B3), outline: 0);
        line.rectTransform.Place(new Vector2(0.5f, 0.73f), Vector2.Zero, new Vector2(1000, 90));
        var bar = UiBuild.Panel(engine, "Bar", t, Color.FromHex(0x24182F), 20);
        bar.rectTransform.Place(new Vector2(0.5f, 0.18f), Vector2.Zero, new Vector2(800, 40));
        view._progress = UiBuild.Panel(engine, "Progress", bar.transform, Color.FromHex(0xFFB347));
        view._progress.rectTransform.Stretch();
        view._progress.type = ImageType.Filled;
        view._progress.fillMethod = FillMethod.Horizontal;
        view._progress.fillAmount = 0;
        view._countdown = UiBuild.Label(engine, "Countdown", t, "", 56, Color.white, outline: 0);
        view._countdown.rectTransform.Place(new Vector2(0.5f, 0.12f), Vector2.Zero, new Vector2(900, 90));
        var play = UiBuild.Button(engine, "Play", t, "PLAY NOW", Color.FromHex(0xB35A24), new Vector2(440, 120), Color.white, 52);
        play.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.28f), Vector2.Zero, new Vector2(440, 120));
        // The event is read at each tap, not here, so handlers added after Build returns are still
        // reached.
        play.onClick.AddListener(() => view.Clicked?.Invoke());
        var ad = UiBuild.Label(engine, "AdMark", t, "Rewarded advert", 36, Color.FromHex(0xCDB8E6), outline: 0);
        ad.rectTransform.Place(new Vector2(1, 1), new Vector2(-200, -60), new Vector2(360, 60));
        // Top left, where the game keeps no button: a tap that lands after the video is gone hits nothing.
        var close = UiBuild.Button(engine, "Close", t, "X", Color.FromHex(0x1A1224), new Vector2(110, 110), Color.white, 56);
        close.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(90, -80), new Vector2(110, 110));
        close.gameObject.AddComponent<EscapeTarget>();
        close.onClick.AddListener(view.Close);
        view.CloseButton = close;
        view.Refresh();
        return view;
    }

    /// <summary>The close button: before the end it forfeits the reward.</summary>
    public void Close()
    {
        if (CloseButton is null)
        {
            return;
        }
        // Cleared before anything else so that a second call, or an Update that still runs, finds
        // the view closed; Closed is therefore raised once.
        CloseButton = null;
        engine.Destroy(gameObject);
        Closed?.Invoke();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (CloseButton is null)
        {
            return;
        }
        float now = Time.realtimeSinceStartup;
        float watched = now - _startedAt;
        if (!PaidOut && watched >= _duration)
        {
            // Set before the event so that a handler already sees PaidOut as true and later frames
            // take the branch below instead of paying again.
            _paidAt = now;
            _progress!.fillAmount = 1;
            _countdown!.text = "Reward earned!";
            Rewarded?.Invoke();
            return;
        }
        if (PaidOut)
        {
            if (_autoClose is float after && now - _paidAt >= after)
            {
                Close();
            }
            return;
        }
        _progress!.fillAmount = Math.Clamp(watched / _duration, 0, 1);
        // The sway follows elapsed time, not the frame count: the width swings between 0.97 and
        // 1.03 about every 1.6 seconds.
        _castle!.transform.localScale = new Vector3(1 + 0.03f * MathF.Sin(watched * 4), 1, 1);
        // Rounded up, so the count does not reach 0 before the payout: with 5 seconds to run and
        // 1.2 watched, the bar stands at 0.24 and the text says 4.
        int left = (int)MathF.Ceiling(_duration - watched);
        _countdown!.text = string.Format(CultureInfo.InvariantCulture, "Reward in {0} s", left);
    }
}
