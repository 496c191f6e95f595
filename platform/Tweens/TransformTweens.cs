using System.Numerics;

namespace DipDye.Platform;

/// <summary>Tweens of a transform's placement. Each tween's target is the transform, so destroying its object stops it.</summary>
public static class TransformTweens
{
    private static TweenRunner Runner(Transform t) => t.gameObject.engine.Tweens;

    public static Vector3Tween MoveTo(this Transform transform, Vector3 end, float duration) =>
        Runner(transform).To(() => transform.position, v => transform.position = v, end, duration).WithTarget(transform);

    public static Vector3Tween MoveLocalTo(this Transform transform, Vector3 end, float duration) =>
        Runner(transform).To(() => transform.localPosition, v => transform.localPosition = v, end, duration).WithTarget(transform);

    public static Vector3Tween ScaleTo(this Transform transform, Vector3 end, float duration) =>
        Runner(transform).To(() => transform.localScale, v => transform.localScale = v, end, duration).WithTarget(transform);

    public static Vector3Tween ScaleTo(this Transform transform, float end, float duration) =>
        transform.ScaleTo(new Vector3(end), duration);

    public static FloatTween ScaleXTo(this Transform transform, float end, float duration) =>
        Runner(transform).To(() => transform.localScale.X, x => transform.localScale = transform.localScale with { X = x }, end, duration).WithTarget(transform);

    public static FloatTween ScaleYTo(this Transform transform, float end, float duration) =>
        Runner(transform).To(() => transform.localScale.Y, y => transform.localScale = transform.localScale with { Y = y }, end, duration).WithTarget(transform);

    public static FloatTween ScaleZTo(this Transform transform, float end, float duration) =>
        Runner(transform).To(() => transform.localScale.Z, z => transform.localScale = transform.localScale with { Z = z }, end, duration).WithTarget(transform);

    public static QuaternionTween RotateTo(this Transform transform, Quaternion end, float duration) =>
        Runner(transform).To(() => transform.rotation, q => transform.rotation = q, end, duration).WithTarget(transform);

    public static QuaternionTween RotateLocalTo(this Transform transform, Quaternion end, float duration) =>
        Runner(transform).To(() => transform.localRotation, q => transform.localRotation = q, end, duration).WithTarget(transform);

    /// <summary>
    /// World rotation to Euler angles in degrees. <see cref="RotationMode.FullTurns"/> interpolates the
    /// angles themselves (from the current ones, read as 0..360), so a target of (0, 360, 0) makes a full turn.
    /// </summary>
    public static Tween RotateTo(this Transform transform, Vector3 endEuler, float duration, RotationMode mode = RotationMode.Shortest) =>
        mode == RotationMode.Shortest
            ? transform.RotateTo(Rotation.Euler(endEuler), duration)
            : Runner(transform).To(() => transform.eulerAngles, v => transform.rotation = Rotation.Euler(v), endEuler, duration).WithTarget(transform);

    public static Tween RotateLocalTo(this Transform transform, Vector3 endEuler, float duration, RotationMode mode = RotationMode.Shortest) =>
        mode == RotationMode.Shortest
            ? transform.RotateLocalTo(Rotation.Euler(endEuler), duration)
            : Runner(transform).To(() => transform.localEulerAngles, v => transform.localRotation = Rotation.Euler(v), endEuler, duration).WithTarget(transform);

    /// <summary>
    /// Turns by <paramref name="eulerDelta"/> degrees about the object's own axes, past 360 if asked:
    /// (0, 360, 0) is one full spin. With Restart loops an endless spin looks seamless.
    /// </summary>
    public static Vector3Tween SpinLocalBy(this Transform transform, Vector3 eulerDelta, float duration)
    {
        var origin = new SpinOrigin();
        // The getter runs once, when the tween starts: that is the moment to note the orientation spun from.
        return Runner(transform).To(
            () =>
            {
                origin.rotation = transform.localRotation;
                return Vector3.Zero;
            },
            v => transform.localRotation = Quaternion.Normalize(origin.rotation * Rotation.Euler(v)),
            eulerDelta,
            duration).WithTarget(transform);
    }

    private sealed class SpinOrigin
    {
        public Quaternion rotation = Quaternion.Identity;
    }

    /// <summary>Shakes the local position by up to <paramref name="punch"/> and settles back where it started.</summary>
    public static PunchTween PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Runner(transform).Add(new PunchTween(Runner(transform), transform, PunchTween.Channel.LocalPosition, punch, duration, vibrato, elasticity));

    /// <summary>Pulses the local scale by up to <paramref name="punch"/> and settles back to the start scale.</summary>
    public static PunchTween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Runner(transform).Add(new PunchTween(Runner(transform), transform, PunchTween.Channel.LocalScale, punch, duration, vibrato, elasticity));

    /// <summary>Wobbles the local rotation by up to <paramref name="punchEuler"/> degrees and settles back.</summary>
    public static PunchTween PunchRotation(this Transform transform, Vector3 punchEuler, float duration, int vibrato = 10, float elasticity = 1f) =>
        Runner(transform).Add(new PunchTween(Runner(transform), transform, PunchTween.Channel.LocalRotation, punchEuler, duration, vibrato, elasticity));

    /// <summary>
    /// Moves the world position along a Catmull-Rom curve from where the object stands when the tween
    /// starts through every waypoint, at constant speed along the whole curve.
    /// </summary>
    public static PathTween MoveAlongPath(this Transform transform, IReadOnlyList<Vector3> waypoints, float duration, int resolution = PathTween.DefaultResolution) =>
        Runner(transform).Add(new PathTween(Runner(transform), transform, waypoints, duration, resolution));

    /// <summary>Kills the tweens on this transform; with <paramref name="complete"/> they first jump to their end.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Runner(transform).Kill(transform, complete);
}
