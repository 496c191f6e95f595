using System.Numerics;

namespace DipDye.Platform;

/// <summary>
/// Advances every live tween once per frame, after Update and the timed routines. Tweens made during
/// the frame's tween step (in a callback) take their first step in the next frame.
/// </summary>
public sealed class TweenRunner
{
    private readonly Engine _engine;
    private readonly List<Tween> _active = [];
    private readonly List<Tween> _pending = [];
    private bool _updating;

    internal TweenRunner(Engine engine) => _engine = engine;

    internal Engine Engine => _engine;

    /// <summary>The ease of every new tween that does not choose its own (sequences play linearly).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Live tweens, paused ones included; nested tweens count with their sequence.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _active)
            {
                n += t.IsActive && t.Parent is null ? 1 : 0;
            }
            foreach (var t in _pending)
            {
                n += t.IsActive && t.Parent is null ? 1 : 0;
            }
            return n;
        }
    }

    public FloatTween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new FloatTween(this, getter, setter, end, duration));

    public IntTween To(Func<int> getter, Action<int> setter, int end, float duration) =>
        Add(new IntTween(this, getter, setter, end, duration));

    public Vector2Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new Vector2Tween(this, getter, setter, end, duration));

    public Vector3Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new Vector3Tween(this, getter, setter, end, duration));

    public QuaternionTween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Add(new QuaternionTween(this, getter, setter, end, duration));

    public ColorTween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new ColorTween(this, getter, setter, end, duration));

    /// <summary>An empty sequence; fill it before the next frame.</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    internal T Add<T>(T tween) where T : Tween
    {
        (_updating ? _pending : _active).Add(tween);
        return tween;
    }

    /// <summary>
    /// Kills every tween whose id or target is <paramref name="idOrTarget"/>. With <paramref name="complete"/>
    /// each first jumps to its end values and raises OnComplete. Returns how many were killed.
    /// </summary>
    public int Kill(object? idOrTarget, bool complete = false)
    {
        if (idOrTarget is null)
        {
            _engine.Console.LogError("Tweens.Kill: no id or target given; nothing killed.");
            return 0;
        }
        return KillWhere(idOrTarget, complete) + KillWhereIn(_pending, idOrTarget, complete);
    }

    public int KillAll(bool complete = false) => KillWhere(null, complete) + KillWhereIn(_pending, null, complete);

    private int KillWhere(object? idOrTarget, bool complete) => KillWhereIn(_active, idOrTarget, complete);

    private static int KillWhereIn(List<Tween> list, object? idOrTarget, bool complete)
    {
        int killed = 0;
        // A completion callback may start or kill tweens; only the ones present now are visited.
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var t = list[i];
            if (t.IsActive && t.Parent is null && (idOrTarget is null || Matches(t, idOrTarget)))
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>True while a tween with this id or target is live and not paused.</summary>
    public bool IsTweening(object? idOrTarget)
    {
        if (idOrTarget is null)
        {
            return false;
        }
        return AnyPlaying(_active, idOrTarget) || AnyPlaying(_pending, idOrTarget);
    }

    private static bool AnyPlaying(List<Tween> list, object idOrTarget)
    {
        foreach (var t in list)
        {
            if (t.IsActive && t.IsPlaying && t.Parent is null && Matches(t, idOrTarget))
            {
                return true;
            }
        }
        return false;
    }

    private static bool Matches(Tween t, object idOrTarget) =>
        ReferenceEquals(t.Target, idOrTarget) || Equals(t.Id, idOrTarget);

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        _updating = true;
        try
        {
            for (int i = 0; i < _active.Count; i++)
            {
                var t = _active[i];
                if (!t.IsActive || t.Parent is not null)
                {
                    continue;
                }
                try
                {
                    if (t.IsTargetGone())
                    {
                        t.StopQuietly();
                        continue;
                    }
                    t.Advance(t.IsUnscaled ? unscaledDeltaTime : deltaTime);
                }
                catch (Exception ex)
                {
                    _engine.Console.LogException(ex, $"tween {t.Id ?? t.Target ?? t.GetType().Name}");
                    t.StopQuietly();
                }
            }
        }
        finally
        {
            _updating = false;
        }
        Compact();
        _active.AddRange(_pending);
        _pending.Clear();
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.IsActive && t.Parent is null)
            {
                _active[kept++] = t;
            }
        }
        _active.RemoveRange(kept, _active.Count - kept);
    }
}
