using DipDye.Platform;

namespace DipDye.Game;

/// <summary>A stencil piece in the rack or on the egg; a tap on it is a tap on its stencil.</summary>
public sealed class StencilAnimationPiece : Component, IClickable
{
    public StencilController? parent;

    public void Init(StencilController p) => parent = p;

    /// <summary>On the egg a tap on the piece is a tap on the egg, which takes off what the next move needs; in the rack it is its stencil's.</summary>
    public void OnClickUp()
    {
        if (parent is { IsStencilApplied: true, levelController: { } lc })
        {
            lc.TapOnEgg(parent, lc.eggController?.gameObject ?? gameObject);
            return;
        }
        parent?.OnClickUp();
    }

    public void OnClickCancel()
    {
    }

    public void OnClickDown()
    {
    }

    public void OnClick()
    {
    }

    public void OnHoverEnter()
    {
    }

    public void OnHover()
    {
    }

    public void OnHoverExit()
    {
    }
}
