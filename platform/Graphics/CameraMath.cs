using System.Numerics;

namespace DipDye.Platform;

// Coordinate conventions:
// - World and object space: x right, y up, z forward; the camera looks along its object's +z.
// - Camera space (worldToCameraMatrix) follows the GL habit: x right, y up, looking down -z,
//   so projectionMatrix is a plain GL projection (clip z in -1..1). Both matrices are in the
//   System.Numerics row-vector layout (point * matrix); transpose them for a GL uniform.
// - Viewport: 0..1 over the camera's rect, origin bottom left. Screen: pixels, origin bottom left.
//   The z of a viewport or screen point is the distance in front of the camera along its forward axis.
public sealed partial class Camera
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>The pixel size of what the camera draws into: its target texture, else the screen.</summary>
    public Vector2 targetSize => targetTexture is { } t
        ? new Vector2(Math.Max(1, t.width), Math.Max(1, t.height))
        : new Vector2(engine.Screen.width, engine.Screen.height);

    /// <summary>The camera's part of its target in pixels: x, y (from the bottom left), width, height.</summary>
    public Vector4 pixelRect
    {
        get
        {
            var size = targetSize;
            return new Vector4(rect.X * size.X, rect.Y * size.Y, MathF.Max(1f, rect.Z * size.X), MathF.Max(1f, rect.W * size.Y));
        }
    }

    public int pixelWidth => (int)pixelRect.Z;

    public int pixelHeight => (int)pixelRect.W;

    /// <summary>Width over height of the camera's pixel rect.</summary>
    public float aspect
    {
        get
        {
            var r = pixelRect;
            return r.Z / r.W;
        }
    }

    /// <summary>World to camera space (GL style: looking down -z), ignoring the object's scale.</summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-transform.position)
        * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(transform.rotation))
        * FlipZ;

    public Matrix4x4 cameraToWorldMatrix =>
        FlipZ
        * Matrix4x4.CreateFromQuaternion(transform.rotation)
        * Matrix4x4.CreateTranslation(transform.position);

    /// <summary>Camera space to clip space, GL style (row-vector layout).</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane;
            float f = farClipPlane;
            if (orthographic)
            {
                return new Matrix4x4(
                    1f / (orthographicSize * aspect), 0, 0, 0,
                    0, 1f / orthographicSize, 0, 0,
                    0, 0, -2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float cot = 1f / MathF.Tan(effectiveFieldOfView * 0.5f * Rotation.Deg2Rad);
            return new Matrix4x4(
                cot / aspect, 0, 0, 0,
                0, cot, 0, 0,
                0, 0, (f + n) / (n - f), -1,
                0, 0, 2f * f * n / (n - f), 0);
        }
    }

    /// <summary>World to clip space: the matrix a renderer draws this camera's view with.</summary>
    public Matrix4x4 viewProjectionMatrix => worldToCameraMatrix * projectionMatrix;

    public Vector3 WorldToViewportPoint(Vector3 world) => ToViewport(world, worldToCameraMatrix, projectionMatrix);

    internal static Vector3 ToViewport(Vector3 world, in Matrix4x4 toCamera, in Matrix4x4 projection)
    {
        var view = Vector3.Transform(world, toCamera);
        var clip = Vector4.Transform(new Vector4(view, 1f), projection);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, -view.Z);
    }

    /// <summary>The camera's world-to-screen mapping as it stands now, worked out once for many points.</summary>
    public ScreenProjection screenProjection => new(worldToCameraMatrix, projectionMatrix, pixelRect);

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f;
        float ny = viewport.Y * 2f - 1f;
        var (halfWidth, halfHeight) = HalfExtentsAt(viewport.Z);
        var view = new Vector3(nx * halfWidth, ny * halfHeight, -viewport.Z);
        return Vector3.Transform(view, cameraToWorldMatrix);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = pixelRect;
        return new Vector3((screen.X - r.X) / r.Z, (screen.Y - r.Y) / r.W, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = pixelRect;
        return new Vector3(r.X + viewport.X * r.Z, r.Y + viewport.Y * r.W, viewport.Z);
    }

    /// <summary>The ray from the near plane through viewport point (x, y).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var onNear = ViewportToWorldPoint(new Vector3(viewport, nearClipPlane));
        var direction = orthographic ? transform.forward : onNear - transform.position;
        return new Ray(onNear, direction);
    }

    /// <summary>The ray from the near plane through a screen pixel point (origin bottom left), as a tap casts.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0f));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    private (float HalfWidth, float HalfHeight) HalfExtentsAt(float distance)
    {
        float halfHeight = orthographic
            ? orthographicSize
            : distance * MathF.Tan(effectiveFieldOfView * 0.5f * Rotation.Deg2Rad);
        return (halfHeight * aspect, halfHeight);
    }
}
