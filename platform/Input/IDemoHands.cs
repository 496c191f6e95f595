using System.Numerics;

namespace DipDye.Platform;

/// <summary>How the demo player presses what it sees at a screen point (pixels, origin bottom left).</summary>
public interface IDemoHands
{
    void Press(string what, Vector2 screenPoint);
}
