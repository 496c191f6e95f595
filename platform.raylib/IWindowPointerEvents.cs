namespace DipDye.Platform.Raylib;

/// <summary>The window system's own pointer events, each as it came: presses, releases and moves in window pixels.</summary>
public interface IWindowPointerEvents
{
    /// <summary>Adds every event that came since the last call, oldest first.</summary>
    void Read(List<PointerEvent> into);
}
