namespace DipDye.Platform;

/// <summary>
/// One animation on the tween runner's clock: an optional delay, then <see cref="Duration"/> seconds per
/// cycle, repeated <see cref="Loops"/> times. The start value is read when the delay is over, not when the
/// tween is made, so a delayed tween continues from wherever earlier animations left its target.
/// Once complete or killed a tween is gone for good; keep the handle only to ask about it.
/// </summary>
public abstract class Tween
{
    private readonly TweenRunner _runner;
    private double _position;
    private int _completedLoops;

    private protected Tween(TweenRunner runner, float duration)
    {
        _runner = runner;
        if (!float.IsFinite(duration) || duration < 0f)
        {
            runner.Engine.Console.LogError($"Tween duration {duration} is not a time; it plays as 0.");
            duration = 0f;
        }
        Duration = duration;
        Ease = runner.DefaultEase;
    }

    public float Duration { get; private protected set; }

    public float Delay { get; internal set; }

    /// <summary>Number of cycles; -1 plays forever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; } = LoopType.Restart;

    public Ease Ease { get; internal set; }

    /// <summary>What <see cref="TweenRunner.Kill"/> and <see cref="TweenRunner.IsTweening"/> find this tween by, besides its target.</summary>
    public object? Id { get; internal set; }

    /// <summary>The object animated; a destroyed component, transform or game object stops the tween quietly.</summary>
    public object? Target { get; internal set; }

    /// <summary>Runs on unscaled time, so it keeps moving while the game is slowed or paused.</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>The end value is an offset from the start value.</summary>
    public bool IsRelative { get; internal set; }

    /// <summary>The duration given was a speed; the real duration is known once the tween starts.</summary>
    public bool IsSpeedBased { get; internal set; }

    /// <summary>Started: the delay is over and the start value has been read.</summary>
    public bool HasStarted { get; private set; }

    public bool IsPlaying { get; private set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>False once the tween completed, was killed or lost its target.</summary>
    public bool IsActive => !IsKilled;

    public bool IsKilled { get; private set; }

    /// <summary>Seconds played so far, the delay included.</summary>
    public float Elapsed => (float)_position;

    /// <summary>Delay plus every cycle; infinity for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Math.Max(1, Loops);

    internal Sequence? Parent { get; set; }

    internal TweenRunner Runner => _runner;

    internal Action? onStart;
    internal Action? onUpdate;
    internal Action? onStepComplete;
    internal Action? onComplete;
    internal Action? onKill;

    public void Pause() => IsPlaying = false;

    public void Play()
    {
        if (!IsKilled)
        {
            IsPlaying = true;
        }
    }

    /// <summary>Plays again from the beginning, delay included, and puts the start value back.</summary>
    public void Restart()
    {
        if (IsKilled || Parent is not null)
        {
            return;
        }
        _position = 0;
        _completedLoops = 0;
        IsComplete = false;
        IsPlaying = true;
        if (HasStarted)
        {
            Render(0, 0f);
        }
    }

    /// <summary>Jumps to the end values, runs the completion callbacks and ends the tween.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>
    /// Ends the tween. With <paramref name="complete"/> it first jumps to its end values and raises
    /// OnComplete (an endless tween ends its current cycle); without, it stays where it is.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled || Parent is not null)
        {
            return;
        }
        if (IsTargetGone())
        {
            StopQuietly();
            return;
        }
        if (complete && !IsComplete)
        {
            GoTo(EndOfCurrentCycle(), forceComplete: true);
        }
        if (!IsKilled)
        {
            MarkKilled();
        }
    }

    /// <summary>Ends the tween without any callback: its target is gone.</summary>
    internal void StopQuietly()
    {
        if (IsKilled)
        {
            return;
        }
        IsKilled = true;
        IsPlaying = false;
        OnEnded();
    }

    /// <summary>Called once when the tween ends for any reason.</summary>
    private protected virtual void OnEnded()
    {
    }

    internal bool IsTargetGone() => Target switch
    {
        Component c => c.isDestroyed || IsGone(c.gameObject),
        Transform t => IsGone(t.gameObject),
        GameObject go => IsGone(go),
        _ => false,
    };

    private static bool IsGone(GameObject go) => go.isDestroyed || go.isDead;

    internal void Advance(float deltaTime)
    {
        if (!IsPlaying || IsKilled)
        {
            return;
        }
        GoTo(_position + deltaTime, forceComplete: false);
    }

    private double EndOfCurrentCycle()
    {
        if (Loops >= 0)
        {
            return TotalDuration;
        }
        double inLoops = Math.Max(0, _position - Delay);
        double cycle = Math.Max(Duration, 1e-6f);
        return Delay + (Math.Floor(inLoops / cycle) + 1) * cycle;
    }

    /// <summary>
    /// Moves the tween to <paramref name="position"/> seconds (delay included) and shows the value there.
    /// Sequences call this for their children, forwards and backwards.
    /// </summary>
    internal void GoTo(double position, bool forceComplete)
    {
        bool forward = position >= _position;
        _position = Math.Max(0, position);
        if (_position < Delay && !forceComplete)
        {
            if (HasStarted && !forward)
            {
                Render(0, 0f);
            }
            return;
        }
        if (!HasStarted)
        {
            HasStarted = true;
            CaptureStart();
            Invoke(onStart, "OnStart");
            if (IsKilled)
            {
                return;
            }
        }

        int loops = Loops < 0 ? int.MaxValue : Math.Max(1, Loops);
        double inLoops = _position - Delay;
        bool finished = forceComplete || (Loops >= 0 && (Duration <= 0 || inLoops >= Duration * (double)loops));
        int loop;
        float local;
        if (finished)
        {
            loop = Loops >= 0 ? loops - 1 : (int)Math.Min(int.MaxValue - 1, Math.Max(0, Math.Ceiling(inLoops / Math.Max(Duration, 1e-6f)) - 1));
            local = 1f;
        }
        else if (Duration <= 0)
        {
            loop = 0;
            local = 1f;
        }
        else
        {
            double cycles = inLoops / Duration;
            loop = (int)Math.Min(int.MaxValue - 1, Math.Floor(cycles));
            local = (float)(cycles - loop);
        }

        Render(loop, local);
        if (IsKilled)
        {
            return;
        }
        Invoke(onUpdate, "OnUpdate");

        int completed = finished ? loop + 1 : loop;
        if (forward)
        {
            for (; _completedLoops < completed && !IsKilled; _completedLoops++)
            {
                Invoke(onStepComplete, "OnStepComplete");
            }
        }
        _completedLoops = completed;

        if (finished && !IsComplete && !IsKilled)
        {
            IsComplete = true;
            Invoke(onComplete, "OnComplete");
            if (Parent is null)
            {
                MarkKilled();
            }
        }
        else if (!finished)
        {
            IsComplete = false;
        }
    }

    private void Render(int loop, float local)
    {
        bool backward = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        float t = backward ? 1f - local : local;
        Apply(loop, Easing.Evaluate(Ease, t), t);
    }

    private void MarkKilled()
    {
        if (IsKilled)
        {
            return;
        }
        IsKilled = true;
        IsPlaying = false;
        OnEnded();
        Invoke(onKill, "OnKill");
    }

    /// <summary>Reads the start value; called once, when the delay is over.</summary>
    private protected abstract void CaptureStart();

    /// <summary>Shows cycle <paramref name="loop"/> at eased progress <paramref name="eased"/> (raw progress <paramref name="linear"/>).</summary>
    private protected abstract void Apply(int loop, float eased, float linear);

    private protected void Invoke(Action? callback, string which)
    {
        if (callback is null)
        {
            return;
        }
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            _runner.Engine.Console.LogException(ex, $"tween {which} of {Id ?? Target ?? GetType().Name}");
        }
    }
}
