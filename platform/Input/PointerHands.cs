using System.Numerics;

namespace DipDye.Platform;

/// <summary>A tap at the point, through the same pointer queue a finger uses.</summary>
public sealed class PointerHands(InputState input) : IDemoHands
{
    public void Press(string what, Vector2 screenPoint) => input.TapScreen(screenPoint);
}
