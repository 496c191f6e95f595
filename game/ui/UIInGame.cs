using System.Globalization;
using DipDye.Platform;
using KivoSdk;
using Morva;

namespace DipDye.Game;

/// <summary>
/// The screen shown while a level is played: level number, restart, hint and settings buttons, and the "not quite"
/// card that answers a finished egg that does not match.
/// </summary>
public sealed class UIInGame : UIElement
{
    /// <summary>How long the "not quite" card stays up.</summary>
    public const float NotQuiteSeconds = 2.5f;

    public Text? LevelText;
    public Text? LevelNumber;
    public Button? HintButton;
    public Button? SettingsButton;
    public Button? RestartButton;
    public GameObject? NotQuite;
    public Text? MatchText;

    private Routine? _notQuiteShown;

    private bool _bound;

    /// <summary>The managers this screen works with, handed in by the scene builder; a screen built on its own finds them.</summary>
    public GameShell? shell;

    private LevelManager? levelManager => (shell?.manager ?? GameManager.existing)?.levelManager;

    private GameIgniter? Igniter => shell?.igniter ?? GameIgniter.existing;

    protected override void OnEnable()
    {
        if (_bound)
        {
            return;
        }
        _bound = true;
        var labelColor = Igniter?.gameConfig.Model.alwaysGreyBg == true ? Color.black : Color.white;
        if (LevelText is not null)
        {
            LevelText.color = labelColor;
        }
        if (LevelNumber is not null)
        {
            LevelNumber.color = labelColor;
        }
        HintButton?.onClick.AddListener(HintModePressed);
        SettingsButton?.onClick.AddListener(SettingsButtonPressed);
        RestartButton?.onClick.AddListener(RestartPressed);
        NotQuite?.SetActive(false);
        KivoAds.OnRewardedVideoLoadedEvent += RewardedLoaded;
        GameEventManager.OnLevelPassed += HideHintOnPass;
        GameEventManager.OnEggNotMatched += ShowNotQuite;
    }

    protected override void OnDestroy()
    {
        KivoAds.OnRewardedVideoLoadedEvent -= RewardedLoaded;
        GameEventManager.OnLevelPassed -= HideHintOnPass;
        GameEventManager.OnEggNotMatched -= ShowNotQuite;
    }

    // The egg still flies to the basket for a while: a hint bought then would have no level to play on, nor a
    // restart a level to start over.
    private void HideHintOnPass(int level)
    {
        SetHintVisible(false);
        RestartButton?.gameObject.SetActive(false);
        HideNotQuite();
    }

    /// <summary>Shows how much of the finished egg matched, for a moment, and nods at the restart button.</summary>
    public void ShowNotQuite(float matchedShare)
    {
        if (NotQuite is null)
        {
            return;
        }
        int percent = (int)MathF.Floor(Math.Clamp(matchedShare, 0f, 1f) * 100f);
        if (MatchText is not null)
        {
            MatchText.text = GameText.Format(GameText.Match, percent);
        }
        NotQuite.SetActive(true);
        NotQuite.transform.KillTweens(complete: true);
        NotQuite.transform.PunchScale(new System.Numerics.Vector3(0.12f), 0.35f, 6);
        if (RestartButton is { } restart)
        {
            restart.transform.KillTweens(complete: true);
            restart.transform.PunchScale(new System.Numerics.Vector3(0.25f), 0.6f, 4);
        }
        StopRoutine(_notQuiteShown);
        _notQuiteShown = StartRoutine(HideNotQuiteLater());
    }

    private System.Collections.IEnumerator HideNotQuiteLater()
    {
        yield return new WaitForSeconds(NotQuiteSeconds);
        HideNotQuite();
    }

    private void HideNotQuite()
    {
        StopRoutine(_notQuiteShown);
        _notQuiteShown = null;
        NotQuite?.SetActive(false);
    }

    /// <summary>Starts the level in play over, as it was at its start.</summary>
    public void RestartPressed()
    {
        HideNotQuite();
        levelManager?.RestartLevel();
    }

    private LevelController? LevelInPlay =>
        levelManager?._currentLevelController is { isDestroyed: false, isLevelComplete: false } live ? live : null;

    public override void Activate()
    {
        var player = Igniter?.playerData;
        int passed = player?.Model.LevelsPassed ?? 0;
        if (LevelNumber is not null)
        {
            LevelNumber.text = (passed + 1).ToString(CultureInfo.InvariantCulture);
        }
        bool hasSolution = levelManager?._currentLevel is { Solution.Count: > 0 };
        // On a start or a new city the display comes up before the level: an owed hint is about to play there.
        bool hinting = LevelInPlay is { PlayHint: true } || player?.HintOwed == true;
        // The rewarded check goes last so early levels never ask the ads layer.
        SetHintVisible(passed > 1 && hasSolution && !hinting && KivoAds.IsRewardedLoaded(false));
        RestartButton?.gameObject.SetActive(true);
        HideNotQuite();
        base.Activate();
    }

    public void RewardedLoaded(AdInfo adInfo)
    {
        if (levelManager?._currentLevel is not { } level)
        {
            return;
        }
        if (level.isTutorial || LevelInPlay is not { } playing)
        {
            SetHintVisible(false);
        }
        else
        {
            SetHintVisible(!playing.PlayHint);
        }
    }

    public void HintModePressed()
    {
        GameEventManager.HintButtonPressed();
        SetHintVisible(false);
    }

    public void SettingsButtonPressed()
    {
        UIContext.GetElement<UiSettings>()?.Activate();
    }

    private void SetHintVisible(bool visible) => HintButton?.gameObject.SetActive(visible);
}
