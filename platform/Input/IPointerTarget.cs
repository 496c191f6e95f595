using System.Numerics;

namespace DipDye.Platform;

/// <summary>
/// Something drawn over the scene that takes pointers (a canvas raycaster). Registered with
/// <see cref="InputState.AddPointerTarget"/>; positions are screen pixels, origin bottom left.
/// </summary>
public interface IPointerTarget
{
    /// <summary>True when an element of the target would take a pointer at this point.</summary>
    bool HitTest(Vector2 screenPosition);

    /// <summary>Called for every pointer event in the frame it is delivered, before any Update.</summary>
    void OnPointer(PointerPhase phase, int pointerId, Vector2 screenPosition);
}
