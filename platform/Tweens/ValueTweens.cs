/*
 * Supplies the arithmetic that lets the generic tweener animate numbers, vectors, rotations and
 * colours. When a tween starts, the base class calls Add for a relative end value, then Difference
 * for the change per cycle, and Distance only when the duration was given as a speed. Each
 * rendered step then goes through Lerp, with Repeat first shifting both ends in incremental loops
 * after the first cycle. The overrides keep no state, but Add, Difference and Repeat must agree
 * with each other, or successive incremental cycles would not join up.
 */
using System.Numerics;

namespace DipDye.Platform;

public sealed class FloatTween : Tweener<float>
{
    internal FloatTween(TweenRunner runner, Func<float> getter, Action<float> setter, float end, float duration)
        : base(runner, getter, setter, end, duration)
    {
    }

    private protected override float Lerp(float from, float to, float t) => from + (to - from) * t;

    private protected override float Add(float value, float offset) => value + offset;

    private protected override float Difference(float from, float to) => to - from;

    /// <summary>
    /// With start 0 and end 10 the change is 10, so loop 2 runs from 20 to 30.
    /// </summary>
    private protected override float Repeat(float value, float offset, int times) => value + offset * times;

    private protected override float Distance(float from, float to) => MathF.Abs(to - from);
}

/// <summary>Counts through whole numbers, rounding the eased value to the nearest one.</summary>
public sealed class IntTween : Tweener<int>
{
    internal IntTween(TweenRunner runner, Func<int> getter, Action<int> setter, int end, float duration)
        : base(runner, getter, setter, end, duration)
    {
    }

    /// <summary>
    /// Widening to double keeps the subtraction from overflowing int. Halves move away from zero: 0
    /// to 5 at 0.5 gives 2.5, shown as 3, where default rounding would give 2.
    /// </summary>
    private protected override int Lerp(int from, int to, float t) =>
        (int)Math.Round(from + ((double)to - from) * t, MidpointRounding.AwayFromZero);

    private protected override int Add(int value, int offset) => value + offset;

    private protected override int Difference(int from, int to) => to - from;

    private protected override int Repeat(int value, int offset, int times) => value + offset * times;

    /// <summary>
    /// The cast comes before the subtraction, so widely separated ends cannot overflow int.
    /// </summary>
    private protected override float Distance(int from, int to) => Math.Abs((float)to - from);
}

public sealed class Vector2Tween : Tweener<Vector2>
{
    internal Vector2Tween(TweenRunner runner, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        : base(runner, getter, setter, end, duration)
    {
    }

    private protected override Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;

    private protected override Vector2 Add(Vector2 value, Vector2 offset) => value + offset;

    private protected override Vector2 Difference(Vector2 from, Vector2 to) => to - from;

    private protected override Vector2 Repeat(Vector2 value, Vector2 offset, int times) => value + offset * times;

    /// <summary>
    /// Straight-line length, so an offset of (3, 4) at speed 10 lasts 0.5 seconds.
    /// </summary>
    private protected override float Distance(Vector2 from, Vector2 to) => Vector2.Distance(from, to);
}

public sealed class Vector3Tween : Tweener<Vector3>
{
    internal Vector3Tween(TweenRunner runner, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        : base(runner, getter, setter, end, duration)
    {
    }

    private protected override Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;

    private protected override Vector3 Add(Vector3 value, Vector3 offset) => value + offset;

    private protected override Vector3 Difference(Vector3 from, Vector3 to) => to - from;

    private protected override Vector3 Repeat(Vector3 value, Vector3 offset, int times) => value + offset * times;

    private protected override float Distance(Vector3 from, Vector3 to) => Vector3.Distance(from, to);
}

/// <summary>Turns along the shortest arc. A relative end value is a turn applied in the start orientation's own axes.</summary>
public sealed class QuaternionTween : Tweener<Quaternion>
{
    internal QuaternionTween(TweenRunner runner, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
        : base(runner, getter, setter, end, duration)
    {
    }

    private protected override Quaternion Lerp(Quaternion from, Quaternion to, float t) =>
        Quaternion.Normalize(Quaternion.Slerp(from, to, t));

    private protected override Quaternion Add(Quaternion value, Quaternion offset) => Quaternion.Normalize(value * offset);

    /// <summary>
    /// Add multiplies the offset on the right, so the inverse must stand on the left: from *
    /// (inverse(from) * to) gives back to. Swapping the factors would express the turn in other
    /// axes.
    /// </summary>
    private protected override Quaternion Difference(Quaternion from, Quaternion to) => Quaternion.Inverse(from) * to;

    private protected override Quaternion Repeat(Quaternion value, Quaternion offset, int times)
    {
        // By squaring: an endless incremental spin may be thousands of cycles in.
        for (var power = offset; times > 0; times >>= 1, power = Quaternion.Normalize(power * power))
        {
            // Each set bit of the count multiplies in the matching power: 5 is binary 101, so
            // offset^1 and offset^4 are used. Powers of one rotation commute, so their order does
            // not matter.
            if ((times & 1) == 1)
            {
                value *= power;
            }
        }
        return Quaternion.Normalize(value);
    }

    private protected override float Distance(Quaternion from, Quaternion to)
    {
        // A quaternion and its negation are the same orientation, hence the absolute value. The
        // cap stops rounding above 1 from making Acos return NaN, which CaptureStart would turn
        // into a zero duration.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(from), Quaternion.Normalize(to))));
        // The dot product gives the cosine of half the angle: a 90 degree turn has dot 0.707, Acos
        // gives 45 degrees, doubled to 90.
        return 2f * MathF.Acos(dot) * Rotation.Rad2Deg;
    }
}

public sealed class ColorTween : Tweener<Color>
{
    internal ColorTween(TweenRunner runner, Func<Color> getter, Action<Color> setter, Color end, float duration)
        : base(runner, getter, setter, end, duration)
    {
    }

    private protected override Color Lerp(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);

    private protected override Color Add(Color value, Color offset) => value + offset;

    private protected override Color Difference(Color from, Color to) => new(to.r - from.r, to.g - from.g, to.b - from.b, to.a - from.a);

    private protected override Color Repeat(Color value, Color offset, int times) => value + offset * times;

    /// <summary>
    /// Alpha counts like the other channels, so a pure fade also has a length and takes time at a
    /// given speed.
    /// </summary>
    private protected override float Distance(Color from, Color to) => Vector4.Distance(from.ToVector4(), to.ToVector4());
}
