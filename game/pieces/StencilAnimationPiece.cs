using DipDye.Platform;

namespace DipDye.Game;

/// <summary>A stencil piece in the rack or on the egg; a tap on it is a tap on its stencil.</summary>
public sealed class StencilAnimationPiece : Component, IClickable
{
    public StencilController? parent;

    public void Init(StencilController p) => parent = p;

    /// <summary>In the rack or on the egg, a tap on the piece is a tap on its own stencil, with its turn rule.</summary>
    public void OnClickUp() => parent?.OnClickUp();
}
