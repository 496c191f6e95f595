/*
 * Mirrors the player's stored switches and writes each change back as it is made. Activate reads
 * the stored values, which are kept inverted as "disabled" flags, and sets the on and off faces
 * from them. A click flips the local flag and passes it to the matching Toggle method, which
 * updates the faces and saves. Sound and music go through Save, which also applies them to the
 * engine, while vibration is only stored.
 */
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>The settings window of the in-game display: the vibration, sound and music switches and the privacy policy.</summary>
public sealed class UiSettings : UIElement
{
    /// <summary>The privacy policy's page, on the one site of the game's pages (the SDK's PrivacySiteUrl setting).</summary>
    public const string PrivacyPage = "/policy#privacy";

    public bool isVibrationOn = true;
    public Button? VibrationToggle;
    public GameObject? VibrationOnImage;
    public GameObject? VibrationOffImage;
    public bool isSoundOn = true;
    public Button? SoundToggle;
    public GameObject? SoundOnImage;
    public GameObject? SoundOffImage;
    public bool isMusicOn = true;
    public Button? MusicToggle;
    public GameObject? MusicOnImage;
    public GameObject? MusicOffImage;
    public Button? CloseWindowButton;
    public Button? OutsidePanel;
    public Button? _privacyButton;
    public RectTransform? Window;

    /// <summary>
    /// Keeps a repeated enable from adding the listeners again: with two on one button, a press
    /// would flip the switch and flip it straight back.
    /// </summary>
    private bool _bound;

    /// <summary>
    /// Looked up on each use, so a player that becomes available after the screen was built is
    /// still found.
    /// </summary>
    private PlayerData? Player => GameIgniter.existing?.playerData;

    protected override void OnEnable()
    {
        if (_bound)
        {
            return;
        }
        _bound = true;
        VibrationToggle?.onClick.AddListener(VibrationClicked);
        SoundToggle?.onClick.AddListener(SoundClicked);
        MusicToggle?.onClick.AddListener(MusicClicked);
        CloseWindowButton?.onClick.AddListener(CloseWindowButtonPressed);
        OutsidePanel?.onClick.AddListener(CloseWindowButtonPressed);
        _privacyButton?.onClick.AddListener(OnPrivacyButtonClicked);
    }

    public override void Activate()
    {
        // Read every time the window opens: the stored switch may have changed since the screen was built.
        isVibrationOn = !(Player?.Model.VibrationDisabled ?? false);
        ShowFaces(isVibrationOn);
        isSoundOn = !(Player?.Model.SoundDisabled ?? false);
        ShowFaces(SoundOnImage, SoundOffImage, isSoundOn);
        isMusicOn = !(Player?.Model.MusicDisabled ?? false);
        ShowFaces(MusicOnImage, MusicOffImage, isMusicOn);
        base.Activate();
        if (Window is { } window)
        {
            // A window reopened within 0.25 s may still be growing, and the old tween would
            // compete with the new one for the scale.
            window.transform.KillTweens();
            window.transform.localScale = new System.Numerics.Vector3(0.85f);
            window.transform.ScaleTo(1f, 0.25f).WithEase(Ease.OutBack);
        }
    }

    public void VibrationClicked()
    {
        isVibrationOn = !isVibrationOn;
        ToggleVibration(isVibrationOn);
    }

    /// <summary>
    /// Leaves isVibrationOn to the caller. Without a player the faces still change but nothing is
    /// stored.
    /// </summary>
    public void ToggleVibration(bool value)
    {
        ShowFaces(value);
        if (Player is { } player)
        {
            player.Model.VibrationDisabled = !value;
            player.SaveData();
        }
    }

    public void SoundClicked()
    {
        isSoundOn = !isSoundOn;
        ToggleSound(isSoundOn);
    }

    /// <summary>The effects on or off; the music has its own switch.</summary>
    public void ToggleSound(bool value)
    {
        ShowFaces(SoundOnImage, SoundOffImage, value);
        Save(m => m.SoundDisabled = !value);
    }

    public void MusicClicked()
    {
        isMusicOn = !isMusicOn;
        ToggleMusic(isMusicOn);
    }

    public void ToggleMusic(bool value)
    {
        ShowFaces(MusicOnImage, MusicOffImage, value);
        Save(m => m.MusicDisabled = !value);
    }

    // Heard at once, and kept for the next start.
    private void Save(Action<PlayerDataModel> change)
    {
        // The change goes into the model first, since both the save and the engine's switches work
        // from it.
        if (Player is { } player)
        {
            change(player.Model);
            player.SaveData();
            GameSettings.ApplySoundSwitches(engine, player.Model);
        }
    }

    public void OnPrivacyButtonClicked() => engine.Application.OpenURL(KivoSdk.Settings.Instance.PageUrl(PrivacyPage));

    /// <summary>
    /// Nothing needs saving here, because each toggle has already stored its change.
    /// </summary>
    public void CloseWindowButtonPressed() => Deactivate();

    private void ShowFaces(bool on) => ShowFaces(VibrationOnImage, VibrationOffImage, on);

    /// <summary>
    /// Exactly one face is asked to show for either state, and a face that is not assigned is
    /// skipped.
    /// </summary>
    private static void ShowFaces(GameObject? onFace, GameObject? offFace, bool on)
    {
        onFace?.SetActive(on);
        offFace?.SetActive(!on);
    }
}
