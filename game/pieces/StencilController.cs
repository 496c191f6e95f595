/*
 * Turns a tap on one rack stencil into a put-on or take-off move on the level. Init ties the
 * controller to its stencil and must run first, since OnClickUp ignores taps until both the level
 * controller and the stencil are set. The level and the animation are told of a move separately,
 * and its end is reported through LevelController.AnimationFinished, at once when there is no
 * animation manager. isStencilApplied decides which way the next tap goes.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>One stencil of the rack: on the egg or not, and a tap becomes a put-on or take-off move.</summary>
public sealed class StencilController : Component, IClickable
{
    public GameObject? Shelf;
    public StencilModelController? modelController;
    public bool isUIElement;
    public Stencil? stencil;
    public Vector3 initialPosition;
    public LevelController? levelController;
    public bool isStencilApplied;
    public StencilAnimationManager? stencilAnimationManager;
    public EggController? eggController;

    public bool IsStencilApplied => isStencilApplied;

    public void Init(LevelController lc, int i)
    {
        isUIElement = GetComponent<Button>() is not null;
        levelController = lc;
        // Counts the level's stencils through levelController, so that field has to be set first.
        SetAppereance();
        stencil = lc.currentLevel!.Stencils[i];
        if (isUIElement)
        {
            GetComponent<StencilButtonController>()?.Init(this);
        }
        else
        {
            modelController?.Init(stencil);
        }
        stencil.appliedColors = [];
        stencilAnimationManager?.Init(this, stencil.modelType);
        stencilAnimationManager?.SetStencilToPiece(stencil);
        eggController = lc.eggController;
    }

    public void SetAppereance()
    {
        // Exactly three stencils in single-row mode stand on shelves of their own, in step with
        // StencilManager.Layout, which hides the common shelf in that case. A missing level counts
        // as 0 and hides this one.
        int n = levelController?.currentLevel?.Stencils.Count ?? 0;
        SetShelf(n == 3 && GameSettings.model.stencilsOnSingleRow);
    }

    public void SetShelf(bool active) => Shelf?.SetActive(active);

    public void SetInitialPos() => stencilAnimationManager?.SetInitialPos();

    public void OnClickUp()
    {
        var lc = levelController;
        if (lc is null || stencil is null || lc.isLevelComplete || lc.isAnimating)
        {
            return;
        }
        // Outside a tutorial or hint IsMyTurn is not asked, so the stencils can be tapped in any
        // order.
        if ((lc.isTutorial || lc.PlayHint) && !lc.IsMyTurn(this))
        {
            // On the egg its pieces shake with it; in the rack its model does.
            TapRefusal.Refuse(gameObject, isStencilApplied ? eggController?.transform : modelController?.TopModel?.transform.parent);
            return;
        }
        if (isStencilApplied)
        {
            RemoveStencil(lc.AnimationFinished);
            return;
        }
        lc.ApplyStencil(stencil);
        if (stencilAnimationManager is null)
        {
            lc.AnimationFinished(false);
        }
        else
        {
            stencilAnimationManager.StencilApplied(lc.AnimationFinished);
        }
        isStencilApplied = true;
    }

    public void RemoveStencil(OnAnimationComplete callback)
    {
        if (stencil is null || levelController is null)
        {
            return;
        }
        bool animated = stencilAnimationManager is not null;
        stencilAnimationManager?.StencilRemoved(callback);
        levelController.RemoveStencil(stencil);
        isStencilApplied = false;
        if (!animated)
        {
            // Comes last, so the callback finds the stencil already off the level and
            // isStencilApplied false.
            callback(false);
        }
    }
}
