namespace DipDye.Platform;

/// <summary>Marks the control that Esc presses while its screen is in front: a pop-up's close button.</summary>
public sealed class EscapeTarget : Component
{
}
