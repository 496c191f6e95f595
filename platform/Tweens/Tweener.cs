namespace DipDye.Platform;

/// <summary>A tween of one value read and written through a getter and a setter.</summary>
public abstract class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private T _endInput;
    private T _start;
    private T _end;
    private T _change;
    private bool _hasExplicitStart;

    private protected Tweener(TweenRunner runner, Func<T> getter, Action<T> setter, T end, float duration)
        : base(runner, duration)
    {
        _getter = getter;
        _setter = setter;
        _endInput = end;
    }

    public T StartValue => _start;

    public T EndValue => _end;

    /// <summary>
    /// Turns the tween around: it animates from the given end value (plus the current value when
    /// relative, so mark it relative first) to the current value, and shows the starting value at once.
    /// </summary>
    public Tweener<T> From()
    {
        if (HasStarted)
        {
            return this;
        }
        T current = _getter();
        _start = IsRelative ? Add(current, _endInput) : _endInput;
        _endInput = current;
        IsRelative = false;
        _hasExplicitStart = true;
        _setter(_start);
        return this;
    }

    /// <summary>Animates from <paramref name="start"/> instead of the value read when the tween starts; shown at once.</summary>
    public Tweener<T> From(T start)
    {
        if (HasStarted)
        {
            return this;
        }
        _start = start;
        _hasExplicitStart = true;
        _setter(_start);
        return this;
    }

    private protected override void CaptureStart()
    {
        if (!_hasExplicitStart)
        {
            _start = _getter();
        }
        _end = IsRelative ? Add(_start, _endInput) : _endInput;
        _change = Difference(_start, _end);
        if (IsSpeedBased)
        {
            float speed = Duration;
            float seconds = speed > 0 ? Distance(_start, _end) / speed : 0f;
            Duration = float.IsFinite(seconds) ? seconds : 0f;
        }
    }

    private protected override void Apply(int loop, float eased, float linear)
    {
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            _setter(Lerp(Repeat(_start, _change, loop), Repeat(_end, _change, loop), eased));
        }
        else
        {
            _setter(Lerp(_start, _end, eased));
        }
    }

    /// <summary>Unclamped: eases that overshoot (back, elastic) go past the end value.</summary>
    private protected abstract T Lerp(T from, T to, float t);

    private protected abstract T Add(T value, T offset);

    /// <summary>The offset that <see cref="Add"/> turns <paramref name="from"/> into <paramref name="to"/> with.</summary>
    private protected abstract T Difference(T from, T to);

    /// <summary><paramref name="value"/> with <paramref name="offset"/> added <paramref name="times"/> times.</summary>
    private protected abstract T Repeat(T value, T offset, int times);

    private protected abstract float Distance(T from, T to);
}
