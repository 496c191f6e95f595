using System.Numerics;

namespace DipDye.Platform.Raylib;

/// <summary>
/// View and projection for the host, in raylib's column-vector layout. The engine's world is left-handed
/// (x right, y up, z forward), so the view mirrors z into OpenGL's right-handed eye space.
/// Kept here until the shared camera math lands.
/// </summary>
internal static class ViewMath
{
    /// <summary>World to eye space.</summary>
    public static Matrix4x4 View(Camera camera)
    {
        var t = camera.transform;
        var r = Vector3.Normalize(t.right);
        var u = Vector3.Normalize(t.up);
        var f = Vector3.Normalize(t.forward);
        var e = t.position;
        // Row-vector form, transposed for raylib.
        var m = new Matrix4x4(
            r.X, u.X, -f.X, 0,
            r.Y, u.Y, -f.Y, 0,
            r.Z, u.Z, -f.Z, 0,
            -Vector3.Dot(r, e), -Vector3.Dot(u, e), Vector3.Dot(f, e), 1);
        return Matrix4x4.Transpose(m);
    }

    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        double near = Math.Max(camera.nearClipPlane, 1e-4), far = Math.Max(camera.farClipPlane, near + 1e-3);
        if (camera.orthographic)
        {
            double h = camera.orthographicSize, w = h * aspect;
            return global::Raylib_cs.Raymath.MatrixOrtho(-w, w, -h, h, near, far);
        }
        return global::Raylib_cs.Raymath.MatrixPerspective(camera.fieldOfView * Math.PI / 180.0, aspect, near, far);
    }

    /// <summary>The engine's row-vector world matrix in raylib's layout.</summary>
    public static Matrix4x4 Model(in Matrix4x4 world) => Matrix4x4.Transpose(world);
}
