namespace Platform;

public abstract partial class Tween
{
    /// <summary>A tween of any value with built-in arithmetic (float, double, int, long, Vector2, Vector3, Color).</summary>
    public static ValueTween<T> To<T>(Func<T> getter, Action<T> setter, T endValue, double duration)
    {
        var math = TweenMath<T>.Default ??
                   throw new NotSupportedException("No tween arithmetic for " + typeof(T).Name + "; pass a TweenMath.");
        return To(getter, setter, endValue, duration, math);
    }

    public static ValueTween<T> To<T>(Func<T> getter, Action<T> setter, T endValue, double duration, TweenMath<T> math)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(math);
        var tween = new ValueTween<T>(getter, setter, endValue, duration, math);
        tween.Register();
        return tween;
    }

    /// <summary>Counts from one whole number to another, showing each value through <paramref name="show"/>.</summary>
    public static ValueTween<long> Count(long from, long to, double duration, Action<long> show)
    {
        ArgumentNullException.ThrowIfNull(show);
        var current = from;
        return To(() => current, v =>
        {
            current = v;
            show(v);
        }, to, duration);
    }

    /// <summary>A tween that only waits; useful with <see cref="OnComplete"/>.</summary>
    public static ValueTween<double> Wait(double duration)
    {
        var x = 0.0;
        return To(() => x, v => x = v, 1.0, duration);
    }

    public static Sequence Sequence()
    {
        var sequence = new Sequence();
        sequence.Register();
        return sequence;
    }
}

/// <summary>The running tweens of the process, advanced once a frame.</summary>
public static class Tweens
{
    internal static readonly TweenRunner Runner = new();

    /// <summary>Tweens that are running (sequences count once).</summary>
    public static int ActiveCount => Runner.ActiveCount;

    /// <summary>Kills every tween whose target is <paramref name="target"/>, also inside sequences.
    /// Returns how many were killed.</summary>
    public static int KillAll(object target, bool complete = false) => Runner.KillAll(target, complete);

    public static int KillAll() => Runner.KillAll(null, false);

    public static bool IsTweening(object target) => Runner.IsTweening(target);

    /// <summary>Advances every tween; the host calls this once a frame.</summary>
    public static void Step(double deltaTime, double unscaledDeltaTime) => Runner.Step(deltaTime, unscaledDeltaTime);

    /// <summary>Drops every tween without callbacks (tests).</summary>
    public static void Reset() => Runner.Reset();

    /// <summary>Tells whether a target is gone (a destroyed node); its tweens are then killed silently.</summary>
    internal static Func<object, bool>? IsTargetGone;
}

internal sealed class TweenRunner
{
    private readonly List<Tween> _active = new(64);
    private readonly List<Tween> _pending = new(16);
    private bool _stepping;
    private int _generation;

    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _active) if (t.Owner == null && t.IsActive) n++;
            foreach (var t in _pending) if (t.Owner == null && t.IsActive) n++;
            return n;
        }
    }

    public void Add(Tween tween)
    {
        // Tweens made while the frame's tweens run (by callbacks) start on the next frame.
        if (_stepping) _pending.Add(tween);
        else _active.Add(tween);
    }

    public void Step(double dt, double unscaledDt)
    {
        if (_stepping) return;
        _stepping = true;
        try
        {
            var generation = _generation;
            var write = 0;
            for (var read = 0; read < _active.Count; read++)
            {
                var tween = _active[read];
                var keep = tween.Owner == null && Advance(tween, dt, unscaledDt);
                if (generation != _generation) return; // a callback reset everything
                if (keep) _active[write++] = tween;
            }
            _active.RemoveRange(write, _active.Count - write);
        }
        finally
        {
            _active.AddRange(_pending);
            _pending.Clear();
            _stepping = false;
        }
    }

    private static bool Advance(Tween tween, double dt, double unscaledDt)
    {
        if (tween.IsKilled) return false;
        if (tween.Target != null && Tweens.IsTargetGone != null && Tweens.IsTargetGone(tween.Target))
        {
            tween.Kill();
            return false;
        }
        try
        {
            return tween.Advance(tween.IgnoresTimeScale ? unscaledDt : dt);
        }
        catch (Exception e)
        {
            // One broken callback must not stop every other animation; the tween is dropped.
            EngineLog.Exception(e, "Tween failed and was killed");
            tween.Kill();
            return false;
        }
    }

    public int KillAll(object? target, bool complete)
    {
        var count = 0;
        count += KillIn(_active, target, complete);
        count += KillIn(_pending, target, complete);
        return count;
    }

    private static int KillIn(List<Tween> list, object? target, bool complete)
    {
        var count = 0;
        // Completing can run callbacks that add tweens, so walk a fixed count.
        var n = list.Count;
        for (var i = 0; i < n && i < list.Count; i++)
        {
            var t = list[i];
            if (t.Owner != null || t.IsKilled) continue;
            if (target == null || ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                count++;
            }
            else if (t is Sequence s)
            {
                count += s.KillChildrenOf(target, complete);
            }
        }
        return count;
    }

    public bool IsTweening(object target)
    {
        foreach (var list in new[] { _active, _pending })
        {
            foreach (var t in list)
            {
                if (t.Owner != null || !t.IsActive) continue;
                if (ReferenceEquals(t.Target, target) || t is Sequence s && s.HasChildOf(target)) return true;
            }
        }
        return false;
    }

    public void Reset()
    {
        _generation++;
        _active.Clear();
        _pending.Clear();
        _stepping = false;
    }
}
