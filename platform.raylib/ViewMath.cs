using System.Numerics;

namespace DipDye.Platform.Raylib;

/// <summary>
/// The camera's own view and projection (the same ones its screen rays use), in raylib's column-vector
/// layout: the engine keeps System.Numerics' row-vector layout, so each is transposed.
/// </summary>
internal static class ViewMath
{
    public static Matrix4x4 View(Camera camera) => Matrix4x4.Transpose(camera.worldToCameraMatrix);

    public static Matrix4x4 Projection(Camera camera) => Matrix4x4.Transpose(camera.projectionMatrix);

    /// <summary>The engine's row-vector world matrix in raylib's layout.</summary>
    public static Matrix4x4 Model(in Matrix4x4 world) => Matrix4x4.Transpose(world);
}
