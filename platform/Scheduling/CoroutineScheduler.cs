using System.Collections;

namespace Platform;

/// <summary>A running coroutine; stop it through the handle. Yield a handle to wait for that coroutine.</summary>
public sealed class CoroutineHandle
{
    private readonly CoroutineScheduler _scheduler;

    internal CoroutineHandle(CoroutineScheduler scheduler, object? owner)
    {
        _scheduler = scheduler;
        Owner = owner;
    }

    public object? Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => _scheduler.Stop(this);
}

/// <summary>A delayed or repeated call; cancel it through the handle.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Action action, double due, double interval, bool unscaled, object? owner)
    {
        Action = action;
        Due = due;
        Interval = interval;
        Unscaled = unscaled;
        Owner = owner;
    }

    internal Action Action { get; }
    internal double Due { get; set; }
    internal double Interval { get; }
    internal bool Unscaled { get; }
    internal long ReadyFrame { get; init; }
    public object? Owner { get; }

    /// <summary>True until the call has run (a delay) or has been cancelled.</summary>
    public bool IsPending { get; internal set; } = true;

    public void Cancel() => IsPending = false;
}

/// <summary>
/// Runs coroutines and timed calls on the main thread, once a frame, against a frame clock. A coroutine runs at
/// once up to its first yield; it then yields null (next frame), <see cref="WaitSeconds"/>,
/// <see cref="WaitSecondsUnscaled"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, another IEnumerator (run
/// nested, starting at once) or a <see cref="CoroutineHandle"/> (wait for it to end). A coroutine that throws is
/// logged and stopped.
/// </summary>
public sealed class CoroutineScheduler
{
    // Summed frame times fall a hair short of whole seconds.
    private const double TimeTolerance = 1e-9;

    private readonly List<Routine> _routines = new();
    private readonly List<ScheduledCall> _calls = new();
    private bool _stepping;

    public CoroutineScheduler(IFrameClock clock)
    {
        Clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    public IFrameClock Clock { get; set; }

    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var r in _routines) if (r.Handle.IsRunning) n++;
            return n;
        }
    }

    public int PendingCallCount
    {
        get
        {
            var n = 0;
            foreach (var c in _calls) if (c.IsPending) n++;
            return n;
        }
    }

    public CoroutineHandle Start(IEnumerator routine, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(new CoroutineHandle(this, owner));
        r.Stack.Push(routine);
        _routines.Add(r);
        Run(r);
        return r.Handle;
    }

    public void Stop(CoroutineHandle? handle)
    {
        if (handle == null || !handle.IsRunning) return;
        handle.IsRunning = false;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Handle != handle) continue;
            if (!r.Executing) DisposeStack(r);
            break;
        }
    }

    /// <summary>Stops every coroutine and cancels every call of an owner (a behaviour being disabled).</summary>
    public void StopAll(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        // Index loops: disposing a routine runs its finally blocks, which may start others.
        for (var i = 0; i < _routines.Count; i++)
        {
            if (ReferenceEquals(_routines[i].Handle.Owner, owner)) Stop(_routines[i].Handle);
        }
        for (var i = 0; i < _calls.Count; i++)
        {
            if (ReferenceEquals(_calls[i].Owner, owner)) _calls[i].IsPending = false;
        }
    }

    /// <summary>Runs the action once, after the given seconds of game time (or real time when unscaled).
    /// A delay of 0 runs on the next frame.</summary>
    public ScheduledCall Delay(double seconds, Action action, bool unscaled = false, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = new ScheduledCall(action, Now(unscaled) + Sanitize(seconds), 0, unscaled, owner)
        {
            ReadyFrame = Clock.Frame + 1,
        };
        _calls.Add(call);
        return call;
    }

    /// <summary>Runs the action every <paramref name="interval"/> seconds, first after <paramref name="firstDelay"/>
    /// (default: one interval), until cancelled. A long frame runs it once, not once per missed interval.</summary>
    public ScheduledCall Repeat(double interval, Action action, double? firstDelay = null, bool unscaled = false,
        object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        interval = Sanitize(interval);
        var call = new ScheduledCall(action, Now(unscaled) + Sanitize(firstDelay ?? interval), interval, unscaled, owner)
        {
            ReadyFrame = Clock.Frame + 1,
        };
        _calls.Add(call);
        return call;
    }

    /// <summary>Resumes what is due by the clock; called once a frame after the clock advanced.</summary>
    public void Step()
    {
        if (_stepping) return;
        _stepping = true;
        try
        {
            var callCount = _calls.Count;
            // Bounds are re-checked: a call may clear the scheduler (a reset while stepping).
            for (var i = 0; i < callCount && i < _calls.Count; i++)
            {
                var call = _calls[i];
                if (!call.IsPending || Clock.Frame < call.ReadyFrame || Now(call.Unscaled) + TimeTolerance < call.Due)
                    continue;
                if (call.Interval > 0)
                {
                    var now = Now(call.Unscaled);
                    call.Due += call.Interval;
                    if (call.Due <= now) call.Due = now + call.Interval;
                }
                else
                {
                    call.IsPending = false;
                }
                try
                {
                    call.Action();
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e, "Scheduled call failed");
                }
            }
            _calls.RemoveAll(c => !c.IsPending);

            var count = _routines.Count;
            for (var i = 0; i < count && i < _routines.Count; i++)
            {
                var r = _routines[i];
                if (r.Handle.IsRunning && IsReady(r)) Run(r);
            }
            _routines.RemoveAll(r => !r.Handle.IsRunning);
        }
        finally
        {
            _stepping = false;
        }
    }

    /// <summary>Stops everything without running it (tests).</summary>
    public void Clear()
    {
        foreach (var r in _routines)
        {
            r.Handle.IsRunning = false;
            if (!r.Executing) DisposeStack(r);
        }
        _routines.Clear();
        foreach (var c in _calls) c.IsPending = false;
        _calls.Clear();
    }

    private double Now(bool unscaled) => unscaled ? Clock.UnscaledTime : Clock.Time;

    private static double Sanitize(double seconds) => double.IsFinite(seconds) && seconds > 0 ? seconds : 0;

    private bool IsReady(Routine r)
    {
        switch (r.Wait)
        {
            case WaitKind.Frame:
                return Clock.Frame >= r.ReadyFrame;
            // Timed waits end on a later frame than the one they began in, even when they are 0 seconds long.
            case WaitKind.Seconds:
                return Clock.Frame >= r.ReadyFrame && Clock.Time + TimeTolerance >= r.Due;
            case WaitKind.UnscaledSeconds:
                return Clock.Frame >= r.ReadyFrame && Clock.UnscaledTime + TimeTolerance >= r.Due;
            case WaitKind.Until:
                return Clock.Frame >= r.ReadyFrame && Check(r, r.Condition!, expected: true);
            case WaitKind.While:
                return Clock.Frame >= r.ReadyFrame && Check(r, r.Condition!, expected: false);
            case WaitKind.Other:
                return !r.Other!.IsRunning;
            default:
                return true;
        }
    }

    private bool Check(Routine r, Func<bool> condition, bool expected)
    {
        try
        {
            return condition() == expected;
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "Coroutine wait condition failed");
            Stop(r.Handle);
            return false;
        }
    }

    private void Run(Routine r)
    {
        r.Executing = true;
        try
        {
            while (r.Handle.IsRunning && r.Stack.Count > 0)
            {
                var top = r.Stack.Peek();
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e, "Coroutine failed");
                    r.Handle.IsRunning = false;
                    break;
                }
                if (!r.Handle.IsRunning) break;
                if (!moved)
                {
                    (r.Stack.Pop() as IDisposable)?.Dispose();
                    continue;
                }
                if (Suspend(r, top.Current)) return;
            }
            r.Handle.IsRunning = false;
        }
        finally
        {
            r.Executing = false;
            if (!r.Handle.IsRunning) DisposeStack(r);
        }
    }

    /// <summary>Sets up the wait for a yielded value; false when the coroutine goes on at once.</summary>
    private bool Suspend(Routine r, object? yielded)
    {
        r.Condition = null;
        r.Other = null;
        switch (yielded)
        {
            case IEnumerator nested:
                r.Stack.Push(nested);
                return false;
            case WaitSeconds w:
                r.Wait = WaitKind.Seconds;
                r.Due = Clock.Time + Sanitize(w.Seconds);
                r.ReadyFrame = Clock.Frame + 1;
                return true;
            case WaitSecondsUnscaled w:
                r.Wait = WaitKind.UnscaledSeconds;
                r.Due = Clock.UnscaledTime + Sanitize(w.Seconds);
                r.ReadyFrame = Clock.Frame + 1;
                return true;
            case WaitUntil w:
                r.Wait = WaitKind.Until;
                r.Condition = w.Condition;
                r.ReadyFrame = Clock.Frame + 1;
                return true;
            case WaitWhile w:
                r.Wait = WaitKind.While;
                r.Condition = w.Condition;
                r.ReadyFrame = Clock.Frame + 1;
                return true;
            case CoroutineHandle other:
                if (!other.IsRunning || other == r.Handle) return false;
                r.Wait = WaitKind.Other;
                r.Other = other;
                return true;
            default:
                r.Wait = WaitKind.Frame;
                r.ReadyFrame = Clock.Frame + 1;
                return true;
        }
    }

    private static void DisposeStack(Routine r)
    {
        while (r.Stack.Count > 0)
        {
            try
            {
                (r.Stack.Pop() as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, "Coroutine clean-up failed");
            }
        }
    }

    private enum WaitKind : byte { Frame, Seconds, UnscaledSeconds, Until, While, Other }

    private sealed class Routine
    {
        public Routine(CoroutineHandle handle) => Handle = handle;
        public readonly CoroutineHandle Handle;
        public readonly Stack<IEnumerator> Stack = new();
        public WaitKind Wait;
        public long ReadyFrame;
        public double Due;
        public Func<bool>? Condition;
        public CoroutineHandle? Other;
        public bool Executing;
    }
}
