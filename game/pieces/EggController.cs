using DipDye.Platform;

namespace DipDye.Game;

/// <summary>The egg of the level: its painted texture, the stencils lying on it and their animations.</summary>
public sealed class EggController : Component, IClickable
{
    public Color BaseColor = Color.white;
    public LevelController? levelController;
    public PaintableTexture? PaintableTexture;
    public List<Stencil> appliedStencils = [];
    public List<StencilAnimationManager> stencilAnimators = [];
    public Material? originalMaterial;

    public void Init(LevelController lc)
    {
        // Set before the texture check, so taps still reach the level when no texture is found.
        levelController = lc;
        PaintableTexture = GetComponentInChildren<PaintableTexture>(true);
        if (PaintableTexture is null)
        {
            Debug.LogError("The egg has no paintable texture");
            return;
        }
        // Passes the list object itself, which SetStencil and RemoveStencil then change in place.
        PaintableTexture.covering = appliedStencils;
        PaintableTexture.current.filterMode = FilterMode.Point;
    }

    public void SetStencil(Stencil s) => appliedStencils.Add(s);

    public void RemoveStencil(Stencil s)
    {
        appliedStencils.Remove(s);
        if (appliedStencils.Count == 0 && levelController is not null)
        {
            // Depends only on the list being empty afterwards, so removing an unlisted stencil
            // from an empty list sets it too.
            levelController.compareEgg = true;
        }
    }

    public void PaintEgg(BucketColor c)
    {
        foreach (var stencil in appliedStencils)
        {
            // Only stencils on the egg at this moment record the colour; one added later lacks the
            // earlier colours.
            stencil.appliedColors.Add(c);
        }
        foreach (var animator in stencilAnimators)
        {
            animator.ChangeColor(c);
        }
    }

    public void SaveTexture()
    {
        var level = levelController?.currentLevel;
        if (level is null)
        {
            return;
        }
        var manager = levelController!.levelManager;
        TextureSaveHelper.instance?.SaveTexture(level, manager?.currentLevelIndex ?? 0, manager?.CurrentCity?.CityName);
    }

    /// <summary>A tap on the bare egg takes off the stencil the next move needs (see <see cref="LevelController.TapOnEgg"/>).</summary>
    public void OnClickUp() => levelController?.TapOnEgg(gameObject);

    // The egg keeps its colours when hovered; the bucket is the piece that tints.
    public void ChangeColor(Color c) => _ = c;

    public void SetOriginalColor()
    {
    }
}
