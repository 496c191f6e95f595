namespace DipDye.Platform;

public enum CameraClearFlags
{
    SolidColor = 0,
    Depth = 1,
    Nothing = 2,
}

/// <summary>
/// A view into the scene. Looks along its object's forward axis (+z), up is +y.
/// Projection and screen/world mapping live in CameraMath.
/// </summary>
public sealed partial class Camera : Component
{
    public bool orthographic { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    /// <summary>
    /// The least horizontal field of view in degrees (0: none): a window narrower than the view was framed for
    /// widens the vertical angle instead of cutting the sides off.
    /// </summary>
    public float minHorizontalFieldOfView { get; set; }

    /// <summary>
    /// The greatest horizontal field of view in degrees (0: none): a window wider than the view was framed for
    /// narrows the vertical angle instead of bending the sides into a fish-eye.
    /// </summary>
    public float maxHorizontalFieldOfView { get; set; }

    /// <summary>
    /// The vertical field of view drawn with: <see cref="fieldOfView"/>, narrowed for <see cref="maxHorizontalFieldOfView"/>
    /// and widened for <see cref="minHorizontalFieldOfView"/>.
    /// </summary>
    public float effectiveFieldOfView
    {
        get
        {
            float fov = fieldOfView;
            if (maxHorizontalFieldOfView > 0)
            {
                fov = MathF.Min(fov, VerticalFor(maxHorizontalFieldOfView));
            }
            if (minHorizontalFieldOfView > 0)
            {
                fov = MathF.Max(fov, VerticalFor(minHorizontalFieldOfView));
            }
            return MathF.Min(fov, 170f);
        }
    }

    private float VerticalFor(float horizontal) => 2 * MathF.Atan(MathF.Tan(horizontal * 0.5f * Rotation.Deg2Rad) / aspect) * Rotation.Rad2Deg;

    /// <summary>Half the vertical size of the view in world units when orthographic.</summary>
    public float orthographicSize { get; set; } = 5f;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Cameras draw in increasing depth order.</summary>
    public float depth { get; set; }

    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>When set the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>When drawing into a target texture, also copy the result back into its CPU texels each frame.</summary>
    public bool readBackTarget { get; set; }

    /// <summary>The normalised part of the screen the camera draws into (x, y, width, height; 0..1, origin bottom left).</summary>
    public System.Numerics.Vector4 rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>The camera tagged "MainCamera" that is active, or null.</summary>
    public static Camera? Main(Engine engine) =>
        engine.FirstObjectOfType<Camera>(includeInactive: false, static c => c.gameObject.tag == "MainCamera");
}
