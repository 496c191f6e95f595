/*
 * Presents the end of a level and waits for the press that moves the game on. Activate binds the
 * button, refreshes the coins and starts one of two entrances picked by levelEndUiPop: a pop,
 * where the button stays inactive until the bar has grown, or a slide, where isAnimationRunning
 * holds presses back. A press refreshes the city's flag and name, raises the next-level event and
 * then hides the screen. Bind has to come before either entrance, because it records the resting
 * positions that the slides return to. The button's next or sell look is set apart from this path,
 * by CityWillChange.
 */
using System.Globalization;
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// Shown once the finished egg is in the basket: the city's flag and name, the city progress bar, the
/// coins and one button, "NEXT" while the city has levels left and "SELL" after its last level.
/// </summary>
public sealed class UILevelEnd : UIElement
{
    public Text? cityName;
    public Image? FlagImage;
    public Button? NextLevelButton;
    public Text? NextLevelButtonText;
    public Image? NextLevelButtonImage;
    public Sprite? NextLevelSprite;
    public Sprite? NextCitySprite;
    public Color NextLevelColor = Color.white;
    public Color NextCityColor = Color.white;
    /// <summary>
    /// Raised by the two slide methods and lowered when a slide ends. The pop entrance leaves it
    /// alone and relies on the inactive button instead.
    /// </summary>
    public bool isAnimationRunning;
    public UIProgressController? progressController;
    public Image? flashImage;
    public Vector2 buttonInitialPos;
    public Vector2 progressInitialPos;
    public RectTransform? buttonRt;
    public RectTransform? progreesRt;
    public GameObject? CityCompletedImage;
    public Text? coinText;
    /// <summary>
    /// The slide started last. MoveProgressBarIn runs after MoveButtonIn and overwrites it, so with
    /// both parts present it holds the bar's slide, and the button's has to be reached through its
    /// target.
    /// </summary>
    public Tween? t;

    private bool _bound;

    /// <summary>The managers this screen works with, handed in by the scene builder; a screen built on its own finds them.</summary>
    public GameShell? shell;

    /// <summary>
    /// Looked up on each use, the shell's manager first. With neither source present it is null,
    /// which leaves the city as shown and counts as progress 0.
    /// </summary>
    private LevelManager? levelManager => (shell?.manager ?? GameManager.existing)?.levelManager;

    private GameIgniter? Igniter => shell?.igniter ?? GameIgniter.existing;

    private GameConfigModel? Config => Igniter?.gameConfig.Model;

    protected override void OnEnable() => Bind();

    /// <summary>Runs once; must have happened before the first <see cref="Activate"/>.</summary>
    public void Bind()
    {
        if (_bound)
        {
            return;
        }
        // Bind is reached from both OnEnable and Activate. A second pass would add the click
        // listener again and could record a mid-slide position as the resting one.
        _bound = true;
        NextLevelButton?.onClick.AddListener(NextLevelButtonClicked);
        progressController ??= GetComponentInChildren<UIProgressController>(includeInactive: true);
        buttonRt = NextLevelButton?.GetComponent<RectTransform>();
        progreesRt = progressController?.GetComponent<RectTransform>();
        buttonInitialPos = buttonRt?.anchoredPosition ?? Vector2.Zero;
        progressInitialPos = progreesRt?.anchoredPosition ?? Vector2.Zero;
    }

    public override void Activate()
    {
        Bind();
        UpdateCoins();
        StartUIAnimation();
        base.Activate();
    }

    public void CityWillChange(bool isCityChange)
    {
        CityCompletedImage?.SetActive(isCityChange);
        if (NextLevelButtonImage is not null)
        {
            // A missing sprite keeps the one already shown, while the colour is replaced either
            // way.
            NextLevelButtonImage.sprite = (isCityChange ? NextCitySprite : NextLevelSprite) ?? NextLevelButtonImage.sprite;
            NextLevelButtonImage.color = isCityChange ? NextCityColor : NextLevelColor;
        }
        if (NextLevelButtonText is not null)
        {
            NextLevelButtonText.text = GameText.Get(isCityChange ? GameText.Sell : GameText.Next);
        }
    }

    public void UpdateUI()
    {
        if (levelManager?.CurrentCity is { } city)
        {
            CityChanged(city);
        }
    }

    public void CityChanged(City currentCity)
    {
        if (FlagImage is not null)
        {
            FlagImage.sprite = currentCity.Flag;
        }
        if (cityName is not null)
        {
            cityName.text = currentCity.CityName;
        }
    }

    /// <summary>
    /// The animated counterpart of CityChanged: the name and flag are swapped only when the punch
    /// ends, as the flash starts. Without a FlagImage the name stays as it is too.
    /// </summary>
    public void ChangeFlag(City c)
    {
        if (FlagImage is null)
        {
            return;
        }
        FlagImage.transform.PunchRotation(new Vector3(0, 0, 0.1f), 0.5f, 2, 0).OnComplete(() =>
        {
            if (cityName is not null)
            {
                cityName.text = c.CityName;
            }
            FlashImage();
            FlagImage.sprite = c.Flag;
        });
    }

    public void FlashImage()
    {
        if (flashImage is not { } flash)
        {
            return;
        }
        engine.Tweens.Sequence()
            .Append(engine.Tweens.To(() => flash.color.a, a => flash.color = flash.color.WithAlpha(a), 1f, 0.2f).WithEase(Ease.InExpo))
            .Append(engine.Tweens.To(() => flash.color.a, a => flash.color = flash.color.WithAlpha(a), 0f, 0.2f).WithEase(Ease.OutCirc));
    }

    public void NextLevelButtonClicked()
    {
        // A hidden screen takes no press: two taps landing in one frame must not build two levels.
        if (isAnimationRunning || !enabled)
        {
            return;
        }
        // Comes before the event, so the flag and name are read from the city that is current
        // before any handler of the press runs.
        UpdateUI();
        GameEventManager.NextLevelButtonPressed();
        Deactivate();
    }

    public void EnableInput() => isAnimationRunning = false;

    public void EnableButton() => NextLevelButton?.gameObject.SetActive(true);

    public void StartUIAnimation()
    {
        if (t is not null)
        {
            t.Kill(complete: true);
            t = null;
            // The pop entrance does not touch this flag, so one left raised by an interrupted
            // slide would make the button ignore presses.
            isAnimationRunning = false;
        }
        // The button's slide from the last showing would end by itself later: the button would answer during the
        // new slide and stop wherever the new one began.
        if (buttonRt is not null)
        {
            engine.Tweens.Kill(buttonRt);
        }
        MoveFlagIn();
        // Without a config the pop entrance is used.
        if (Config?.levelEndUiPop ?? true)
        {
            NextLevelButton?.gameObject.SetActive(false);
            ScaleProgressBarIn();
            // The delay equals the bar's growth time, so the button starts to grow about when the
            // finished bar makes it active.
            ScaleNextLevelButtonIn(0.5f);
        }
        else
        {
            MoveButtonIn();
            MoveProgressBarIn();
        }
    }

    private int CityProgress => levelManager?.GetCityProgress() ?? 0;

    private void MoveFlagIn() => FlagImage?.transform.PunchScale(new Vector3(0.1f, 0.1f, 0.1f), 0.1f, 2, 0);

    private void ScaleProgressBarIn()
    {
        if (progressController is null)
        {
            // With no bar there is no completion callback to bring the button back, so it is shown
            // at once.
            EnableButton();
            return;
        }
        progressController.SetProgress(CityProgress, 0.5f);
        var bar = progressController.transform;
        var s = bar.localScale;
        // A bar at scale 1 starts at 0.4 and grows back to 1, the scale read just before.
        bar.localScale = s / 2.5f;
        bar.ScaleTo(s, 0.5f).WithEase(Ease.OutBack).OnComplete(EnableButton);
    }

    private void ScaleNextLevelButtonIn(float delay)
    {
        if (NextLevelButton is null)
        {
            return;
        }
        var button = NextLevelButton.transform;
        var b = button.localScale;
        button.localScale = b / 2.5f;
        button.ScaleTo(b, 0.5f).WithEase(Ease.OutBack).WithDelay(delay);
    }

    private void MoveButtonIn()
    {
        isAnimationRunning = true;
        if (buttonRt is not { } rt)
        {
            // Nothing will slide, so no completion would lower the flag raised above.
            EnableInput();
            return;
        }
        // From its place in the layout, wherever an interrupted slide left it.
        var p = buttonInitialPos;
        // The start lies to the right by half the button plus half the canvas. With a width of
        // 300, a canvas of 1080 and a parent scale of 0.5, that is 150 + 540 / 0.5 = 1230 units.
        var canvasSize = CanvasSize();
        Debug.Log("CanvasSize" + canvasSize.ToString());
        // Measured in the button's own units, so it starts off screen even on a card the layout drew smaller.
        rt.anchoredPosition = p + new Vector2(rt.sizeDelta.X / 2 + canvasSize.X / 2 / rt.ParentScale(), 0);
        t = SlideTo(rt, p);
    }

    private void MoveProgressBarIn()
    {
        // The delay matches the slide's length, so the newest marker lights up as the bar arrives.
        progressController?.SetProgress(CityProgress, 0.5f);
        isAnimationRunning = true;
        if (progreesRt is not { } rt)
        {
            EnableInput();
            return;
        }
        // The same distance as for the button, but subtracted, so the bar comes in from the left.
        rt.anchoredPosition = progressInitialPos - new Vector2(rt.sizeDelta.X / 2 + CanvasSize().X / 2 / rt.ParentScale(), 0);
        t = SlideTo(rt, progressInitialPos);
    }

    /// <summary>
    /// The target is what lets StartUIAnimation kill the button's slide by its RectTransform.
    /// </summary>
    private Tween SlideTo(RectTransform rt, Vector2 end) =>
        engine.Tweens.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, end, 0.5f)
            .WithEase(Ease.OutElastic).WithTarget(rt).OnComplete(EnableInput);

    private Vector2 CanvasSize() => (canvas ?? GetComponent<Canvas>())?.size ?? new Vector2(1080, 1920);

    private void UpdateCoins()
    {
        if (coinText is not null && Igniter?.playerData.Model.MarketData is { } market)
        {
            coinText.text = market.Coins.ToString(CultureInfo.InvariantCulture);
        }
    }
}
