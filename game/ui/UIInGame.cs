using System.Globalization;
using DipDye.Platform;
using KivoSdk;
using Morva;

namespace DipDye.Game;

/// <summary>The screen shown while a level is played: level number, hint button, settings button.</summary>
public sealed class UIInGame : UIElement
{
    public Text? LevelText;
    public Text? LevelNumber;
    public Button? HintButton;
    public Button? SettingsButton;

    private bool _bound;

    private static LevelManager? levelManager => GameManager.existing?.levelManager;

    protected override void OnEnable()
    {
        if (_bound)
        {
            return;
        }
        _bound = true;
        var labelColor = GameIgniter.existing?.gameConfig.Model.alwaysGreyBg == true ? Color.black : Color.white;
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
        KivoAds.OnRewardedVideoLoadedEvent += RewardedLoaded;
        GameEventManager.OnLevelPassed += HideHintOnPass;
    }

    protected override void OnDestroy()
    {
        KivoAds.OnRewardedVideoLoadedEvent -= RewardedLoaded;
        GameEventManager.OnLevelPassed -= HideHintOnPass;
    }

    // The egg still flies to the basket for a while: a hint bought then would have no level to play on.
    private void HideHintOnPass(int level) => SetHintVisible(false);

    private static LevelController? LevelInPlay =>
        levelManager?._currentLevelController is { isDestroyed: false, isLevelComplete: false } live ? live : null;

    public override void Activate()
    {
        var player = GameIgniter.existing?.playerData;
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
