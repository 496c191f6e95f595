using DipDye.Platform;

namespace DipDye.Game;

/// <summary>A stencil piece in the rack or on the egg; a tap on it is a tap on its stencil.</summary>
public sealed class StencilAnimationPiece : Component, IClickable
{
    public StencilController? parent;

    public void Init(StencilController p) => parent = p;

    public void OnClickUp() => parent?.OnClickUp();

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
