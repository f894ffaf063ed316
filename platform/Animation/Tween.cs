namespace Platform;

/// <summary>
/// A timed change of a value (or, for <see cref="Sequence"/>, of a timeline of tweens). A tween is created
/// playing, takes its start value when its delay is over, and advances once a frame on the main thread by the
/// scaled frame time (or the unscaled one when it ignores the time scale). Options are set fluently right after
/// creation. The default ease is <see cref="Ease.OutQuad"/>.
/// </summary>
public abstract partial class Tween
{
    // Frame sums of 1/60 fall a hair short of whole seconds; a tween that is this close to its end is at its end.
    internal const double EndTolerance = 1e-9;

    private Action? _onUpdate;
    private Action? _onComplete;
    private bool _muted;

    internal Sequence? Owner;
    internal double Position;
    private bool _started;
    private bool _registered;

    protected Tween(double duration)
    {
        Duration = Math.Max(0, double.IsFinite(duration) ? duration : 0);
    }

    public object? Target { get; private set; }
    public double Delay { get; private set; }
    public double Duration { get; protected set; }
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool IsRelative { get; private set; }
    public bool IgnoresTimeScale { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>True once the tween has reached its end (it is then no longer active).</summary>
    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Neither killed nor complete.</summary>
    public bool IsActive => !IsKilled && !IsComplete && (Owner == null || Owner.IsActive);

    public bool IsPlaying => IsActive && !IsPaused && (Owner == null || Owner.IsPlaying);

    /// <summary>Loops the tween; a count of -1 loops for ever.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        Loops = count < 0 ? -1 : Math.Max(1, count);
        LoopType = type;
        return this;
    }

    public Tween SetDelay(double seconds)
    {
        Delay = Math.Max(0, double.IsFinite(seconds) ? seconds : 0);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>The end value is an offset from the start value taken when the tween starts.</summary>
    public Tween SetRelative(bool relative = true)
    {
        IsRelative = relative;
        return this;
    }

    /// <summary>Advance by the unscaled frame time, so the tween runs while the game is paused by a time scale of 0.</summary>
    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        IgnoresTimeScale = ignore;
        return this;
    }

    /// <summary>The object the tween animates; <see cref="Tweens.KillAll(object, bool)"/> finds tweens by it.</summary>
    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Runs after every change of the value.</summary>
    public Tween OnUpdate(Action action)
    {
        _onUpdate += action;
        return this;
    }

    /// <summary>Runs once when the tween reaches its end (also through <see cref="Complete"/> with callbacks).</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    public Tween Pause()
    {
        IsPaused = true;
        return this;
    }

    public Tween Play()
    {
        IsPaused = false;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end and runs
    /// its completion callback, as <see cref="Complete"/>(true) does.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete && !IsComplete) Complete(true);
        IsKilled = true;
        OnKilled();
    }

    /// <summary>
    /// Jumps to the end value (for endless loops, the end of the loop under way) and stops. With callbacks the
    /// update and completion callbacks run; without, the value is set silently.
    /// </summary>
    public void Complete(bool withCallbacks = true)
    {
        if (IsKilled || IsComplete) return;
        var wasMuted = _muted;
        _muted = !withCallbacks;
        try
        {
            Render(EndPosition(), forceEnd: true);
        }
        finally
        {
            _muted = wasMuted;
        }
        IsKilled = true;
        OnKilled();
    }

    /// <summary>The tween's length including its delay; infinite for endless loops.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + Duration * Loops;

    /// <summary>Length as a part of a sequence: endless loops count once there.</summary>
    internal double LengthInSequence => Delay + Duration * (Loops < 0 ? 1 : Loops);

    private double EndPosition()
    {
        if (Loops >= 0 || Duration <= 0) return LengthInSequence;
        var local = Math.Max(0, Position - Delay);
        var loop = Math.Floor(local / Duration + EndTolerance) + 1;
        return Delay + loop * Duration;
    }

    /// <summary>Called once, when the delay is over, before the first change of the value.</summary>
    protected abstract void OnStart();

    /// <summary>Sets the value for the loop under way and the eased progress within it.</summary>
    protected abstract void Apply(int loopIndex, double eased, bool backwards);

    protected virtual void OnKilled()
    {
    }

    internal bool CallbacksMuted => _muted || (Owner != null && Owner.CallbacksMuted);

    internal void Register()
    {
        if (_registered) return;
        _registered = true;
        Tweens.Runner.Add(this);
    }

    /// <summary>Advances by one frame's time. False when the tween is finished.</summary>
    internal bool Advance(double dt)
    {
        if (IsKilled || IsComplete) return false;
        if (IsPaused) return true;
        Render(Position + dt, forceEnd: false);
        if (IsComplete) IsKilled = true;
        return !IsKilled;
    }

    /// <summary>Shows the tween at a position on its own time line (delay included).</summary>
    internal void Render(double position, bool forceEnd)
    {
        Position = position;
        var local = position - Delay;
        if (local < 0 && !forceEnd)
        {
            if (!_started) return;
            local = 0;
        }
        if (!_started)
        {
            _started = true;
            OnStart();
        }

        var loops = Owner != null && Loops < 0 ? 1 : Loops;
        bool finished;
        int loopIndex;
        double t;
        if (Duration <= 0)
        {
            finished = loops >= 0 || forceEnd;
            loopIndex = loops > 0 ? loops - 1 : 0;
            t = 1;
        }
        else
        {
            var cycles = local / Duration;
            finished = forceEnd || (loops >= 0 && cycles >= loops - EndTolerance);
            if (finished)
            {
                loopIndex = loops >= 0 && !forceEnd ? loops - 1 : Math.Max(0, (int)Math.Ceiling(cycles - EndTolerance) - 1);
                t = 1;
            }
            else
            {
                loopIndex = (int)Math.Floor(cycles);
                t = cycles - loopIndex;
                // Rounding can put a frame a hair before a loop boundary; count it as the boundary.
                if (t > 1 - EndTolerance)
                {
                    loopIndex++;
                    t = 0;
                }
            }
        }
        var backwards = LoopType == LoopType.Yoyo && (loopIndex & 1) == 1;
        var progress = backwards ? 1 - t : t;
        Apply(loopIndex, Easing.Evaluate(Ease, progress), backwards);
        if (!CallbacksMuted) _onUpdate?.Invoke();
        if (finished && !IsComplete)
        {
            IsComplete = true;
            if (!CallbacksMuted) _onComplete?.Invoke();
        }
    }

    /// <summary>Lets a looping sequence play a child again from its start.</summary>
    internal void Rewind()
    {
        IsComplete = false;
        Position = 0;
    }

    internal bool HasStarted => _started;
}
