namespace DipDye.Platform;

/// <summary>Lets taps reach the graphics of the canvas on the same object; disable it to make a screen ignore input.</summary>
public sealed class GraphicRaycaster : Component
{
}
