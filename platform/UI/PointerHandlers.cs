using System.Numerics;

namespace DipDye.Platform;

/// <summary>A tap on the canvas as handlers see it; the position is in screen pixels, origin lower-left.</summary>
public sealed record PointerEventData(int pointerId, Vector2 position);

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData data);
}

/// <summary>Called when a press and its release both land on the same object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}
