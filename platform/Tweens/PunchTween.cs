using System.Numerics;

namespace DipDye.Platform;

/// <summary>
/// A decaying oscillation around the start value that ends exactly on it. <c>vibrato</c> is the number of
/// swings; <c>elasticity</c> 0..1 is how far each swing goes the other way (0: only in the punch's
/// direction, 1: as far back as forward). Punches play linearly unless given another ease.
/// </summary>
public sealed class PunchTween : Tween
{
    internal enum Channel
    {
        LocalPosition,
        LocalScale,
        LocalRotation,
    }

    private readonly Transform _transform;
    private readonly Channel _channel;
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector3 _startVector;
    private Quaternion _startRotation;

    internal PunchTween(TweenRunner runner, Transform transform, Channel channel, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(runner, duration)
    {
        _transform = transform;
        _channel = channel;
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f;
        Ease = Ease.Linear;
        Target = transform;
    }

    /// <summary>How far from the start the punch stands at progress <paramref name="t"/>, in units of the punch vector.</summary>
    internal static float Strength(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f)
        {
            return 0f;
        }
        float wave = MathF.Sin(2f * MathF.PI * vibrato * t);
        if (wave < 0f)
        {
            wave *= elasticity;
        }
        return wave * (1f - t);
    }

    private protected override void CaptureStart()
    {
        switch (_channel)
        {
            case Channel.LocalPosition:
                _startVector = _transform.localPosition;
                break;
            case Channel.LocalScale:
                _startVector = _transform.localScale;
                break;
            default:
                _startRotation = _transform.localRotation;
                break;
        }
    }

    private protected override void Apply(int loop, float eased, float linear)
    {
        var offset = _punch * Strength(eased, _vibrato, _elasticity);
        switch (_channel)
        {
            case Channel.LocalPosition:
                _transform.localPosition = _startVector + offset;
                break;
            case Channel.LocalScale:
                _transform.localScale = _startVector + offset;
                break;
            default:
                _transform.localRotation = Quaternion.Normalize(_startRotation * Rotation.Euler(offset));
                break;
        }
    }
}
