namespace DipDye.Platform;

/// <summary>
/// A timeline of tweens and callbacks played as one tween. Children are placed with Append (after
/// everything so far), Join (alongside the last placed child), Insert (at a time) and the interval and
/// callback helpers; the sequence then drives them and they no longer run on their own.
/// Build it before it starts: changes after the first frame are refused.
/// Loops may be Restart or Yoyo; an Incremental sequence plays like Restart. When a child's target is
/// destroyed the whole sequence stops quietly. Callbacks placed on the timeline fire when it plays
/// forward past them, not on a yoyo's way back.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = [];
    private double _lastJoinAt;
    private double _lastPosition = -1;
    private int _lastLoop;

    internal Sequence(TweenRunner runner)
        : base(runner, 0f)
    {
        Ease = Ease.Linear;
    }

    private readonly record struct Entry(double At, Tween? Child, Action? Callback);

    public Sequence Append(Tween tween) => Place(Duration, tween);

    /// <summary>Starts <paramref name="tween"/> together with the child placed last.</summary>
    public Sequence Join(Tween tween) => Place(_lastJoinAt, tween);

    public Sequence Insert(float at, Tween tween) => Place(Math.Max(0f, at), tween);

    public Sequence AppendInterval(float seconds)
    {
        if (CanChange())
        {
            Duration += Math.Max(0f, seconds);
        }
        return this;
    }

    /// <summary>Pushes everything placed so far later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (!CanChange() || seconds <= 0)
        {
            return this;
        }
        for (int i = 0; i < _entries.Count; i++)
        {
            _entries[i] = _entries[i] with { At = _entries[i].At + seconds };
        }
        _lastJoinAt += seconds;
        Duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        if (CanChange())
        {
            AddSorted(new Entry(Math.Max(0f, at), null, callback));
            Duration = Math.Max(Duration, Math.Max(0f, at));
        }
        return this;
    }

    private Sequence Place(double at, Tween tween)
    {
        if (!CanChange())
        {
            return this;
        }
        if (tween == this || tween.Parent is not null || tween.HasStarted || tween.IsKilled || tween.Runner != Runner)
        {
            Runner.Engine.Console.LogError($"Sequence: cannot nest a tween that already runs, belongs elsewhere or is gone ({tween.Id ?? tween.Target ?? tween.GetType().Name}).");
            return this;
        }
        if (tween.Loops < 0)
        {
            Runner.Engine.Console.LogError("Sequence: an endless tween cannot be nested; it plays one cycle.");
            tween.Loops = 1;
        }
        if (tween.IsSpeedBased)
        {
            Runner.Engine.Console.LogError("Sequence: a speed-based tween cannot be nested; its speed is taken as its duration.");
            tween.IsSpeedBased = false;
        }
        tween.Parent = this;
        AddSorted(new Entry(at, tween, null));
        _lastJoinAt = at;
        Duration = (float)Math.Max(Duration, at + tween.TotalDuration);
        return this;
    }

    private void AddSorted(Entry entry)
    {
        // Stable by start time: children that start together keep the order they were added in.
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].At > entry.At)
        {
            i--;
        }
        _entries.Insert(i, entry);
    }

    private bool CanChange()
    {
        if (HasStarted || IsKilled)
        {
            Runner.Engine.Console.LogError("Sequence: it has already started; build it before the next frame.");
            return false;
        }
        return true;
    }

    private protected override void CaptureStart()
    {
    }

    private protected override void Apply(int loop, float eased, float linear)
    {
        double position = eased * (double)Duration;
        if (loop != _lastLoop)
        {
            if (LoopType != LoopType.Yoyo && loop > _lastLoop)
            {
                // Finish the cycle that just ended, then put every child back to its start, latest
                // first so that the earliest start value is the one left standing.
                PlayForwardTo(Duration);
                for (int i = _entries.Count - 1; i >= 0; i--)
                {
                    if (_entries[i].Child is { HasStarted: true } child)
                    {
                        Drive(child, 0);
                    }
                }
                _lastPosition = -1;
            }
            _lastLoop = loop;
        }

        if (position >= _lastPosition)
        {
            PlayForwardTo(position);
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0 && !IsKilled; i--)
            {
                if (_entries[i].Child is { HasStarted: true } child)
                {
                    Drive(child, position - _entries[i].At);
                }
            }
        }
        _lastPosition = position;
    }

    private void PlayForwardTo(double position)
    {
        for (int i = 0; i < _entries.Count && !IsKilled; i++)
        {
            var e = _entries[i];
            if (e.Child is { } child)
            {
                if (position >= e.At || child.HasStarted)
                {
                    Drive(child, position - e.At);
                }
            }
            else if (e.At > _lastPosition && e.At <= position)
            {
                Invoke(e.Callback, "sequence callback");
            }
        }
    }

    private void Drive(Tween child, double position)
    {
        if (child.IsKilled)
        {
            return;
        }
        if (child.IsTargetGone())
        {
            // The sequence's own callbacks are usually about that object too: stop all of it quietly.
            StopQuietly();
            return;
        }
        child.GoTo(Math.Clamp(position, 0, child.TotalDuration), forceComplete: false);
    }

    private protected override void OnEnded()
    {
        // Children end with their sequence; their own OnKill stays silent.
        foreach (var e in _entries)
        {
            e.Child?.StopQuietly();
        }
    }
}
