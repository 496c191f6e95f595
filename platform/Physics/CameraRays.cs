using System.Numerics;

namespace DipDye.Platform;

/// <summary>Scene ray casts from a camera through a screen point, as a tap makes them.</summary>
public static class CameraRays
{
    /// <summary>
    /// Casts from <paramref name="camera"/> through <paramref name="screenPosition"/> (pixels, origin bottom left).
    /// A screen element under the point takes the tap first, so then nothing in the scene is hit.
    /// </summary>
    public static bool RaycastScreenPoint(this Camera camera, Vector2 screenPosition, out RaycastHit hit,
        int layerMask = Physics.DefaultRaycastLayers, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var engine = camera.engine;
        if (engine.Input.IsPointerOverUI(screenPosition))
        {
            return false;
        }
        return engine.Physics.Raycast(camera.ScreenPointToRay(screenPosition), out hit, maxDistance, layerMask);
    }
}
