using System.Numerics;

namespace DipDye.Platform;

/// <summary>
/// A camera's world-to-screen mapping at one moment: <see cref="Camera.WorldToScreenPoint"/> for many points without
/// working the camera's matrices out again for each (a check that projects every corner of a shelf of meshes).
/// </summary>
public readonly struct ScreenProjection(Matrix4x4 toCamera, Matrix4x4 projection, Vector4 pixelRect)
{
    /// <summary>The screen point (pixels from the bottom left, z the distance in front), as the camera gives it.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Camera.ToViewport(world, toCamera, projection);
        return new Vector3(pixelRect.X + v.X * pixelRect.Z, pixelRect.Y + v.Y * pixelRect.W, v.Z);
    }
}
