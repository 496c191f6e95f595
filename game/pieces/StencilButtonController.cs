/*
 * Links a canvas button to its StencilController. Init, called from that controller's own Init,
 * takes the stencil and level from it and subscribes to the click. Clicked flips the selected
 * sprite and passes the tap on, so the controller decides what the move is.
 */
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>A stencil shown as a canvas button: its sprite tells whether it is selected, a click is a tap on the stencil.</summary>
public sealed class StencilButtonController : Component
{
    public EggController? eggController;
    public Image? image;
    public Stencil? stencil;
    public LevelController? levelController;
    public Button? button;
    public bool isSelected;
    public StencilController? stencilController;

    public bool IsSelected
    {
        get => isSelected;
        // Set the property rather than the field, since only the setter swaps the sprite; without
        // an image just the flag changes.
        set
        {
            isSelected = value;
            if (image is not null)
            {
                image.sprite = value ? stencil?.ButtonSpriteSelected : stencil?.ButtonSprite;
            }
        }
    }

    public void Init(StencilController sc)
    {
        levelController = sc.levelController;
        stencilController = sc;
        // StencilController.Init assigns its own egg after calling this, so on a first run the egg
        // comes from the level.
        eggController = sc.eggController ?? sc.levelController?.eggController;
        stencil = sc.stencil;
        button = GetComponent<Button>();
        image = GetComponent<Image>();
        if (image is not null)
        {
            image.sprite = stencil?.ButtonSprite;
        }
        button?.onClick.AddListener(Clicked);
    }

    public void Clicked()
    {
        // Checked before the flip, so a tap during an animation leaves the sprite as it was.
        if (levelController is null || levelController.isAnimating)
        {
            return;
        }
        IsSelected = !IsSelected;
        stencilController?.OnClickUp();
    }
}
