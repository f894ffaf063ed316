namespace Platform;

/// <summary>
/// A time line of tweens and callbacks played as one tween. Tweens put into a sequence are taken off the
/// frame loop and driven by the sequence; their own delays count as part of their place on the time line, and
/// endless loops of a child count as one loop. Build the sequence right after creating it. Unlike a single
/// tween, a sequence plays linearly by default.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly struct Entry
    {
        public Entry(double start, Tween? tween, Action? callback)
        {
            Start = start;
            Tween = tween;
            Callback = callback;
        }

        public readonly double Start;
        public readonly Tween? Tween;
        public readonly Action? Callback;
        public double End => Start + (Tween?.LengthInSequence ?? 0);
    }

    private readonly List<Entry> _entries = new();
    private double _lastInsertStart;
    private int _lastLoop = -1;
    private double _lastTime = -1;

    // A sequence's own ease bends its whole time line, so it plays linearly unless told otherwise.
    internal Sequence() : base(0) => SetEase(Ease.Linear);

    /// <summary>Adds a tween after everything already in the sequence.</summary>
    public Sequence Append(Tween tween) => Add(Duration, tween);

    /// <summary>Adds a tween starting together with the last appended or inserted one.</summary>
    public Sequence Join(Tween tween) => Add(_lastInsertStart, tween);

    /// <summary>Adds a tween at a time on the sequence's time line.</summary>
    public Sequence Insert(double time, Tween tween) => Add(Math.Max(0, time), tween);

    public Sequence AppendInterval(double seconds)
    {
        if (double.IsFinite(seconds) && seconds > 0) Duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(double time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        time = Math.Max(0, time);
        _entries.Add(new Entry(time, null, callback));
        Duration = Math.Max(Duration, time);
        return this;
    }

    private Sequence Add(double start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || tween.Owner != null)
            throw new InvalidOperationException("A tween can belong to one sequence only.");
        tween.Owner = this;
        var entry = new Entry(start, tween, null);
        _entries.Add(entry);
        _lastInsertStart = start;
        Duration = Math.Max(Duration, entry.End);
        return this;
    }

    protected override void OnStart()
    {
    }

    protected override void Apply(int loopIndex, double eased, bool backwards)
    {
        var time = eased * Duration;
        if (loopIndex != _lastLoop)
        {
            if (_lastLoop >= 0)
            {
                // Finish the loop that was under way so its children end (and call back) before the next loop.
                var wasBackwards = LoopType == LoopType.Yoyo && (_lastLoop & 1) == 1;
                var loopEnd = wasBackwards ? 0 : Duration;
                RenderChildren(_lastTime, loopEnd);
                _lastTime = loopEnd;
                if (LoopType != LoopType.Yoyo)
                {
                    foreach (var e in _entries) e.Tween?.Rewind();
                    _lastTime = -1;
                }
            }
            _lastLoop = loopIndex;
        }
        RenderChildren(_lastTime, time);
        _lastTime = time;
    }

    private void RenderChildren(double from, double to)
    {
        if (to >= from)
        {
            for (var i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Callback != null)
                {
                    if (e.Start > from && e.Start <= to + EndTolerance && !CallbacksMuted) e.Callback();
                    continue;
                }
                var tween = e.Tween!;
                // Children not reached yet keep their values; a restarted loop must not have later children
                // snap back to their start values over earlier ones.
                if (tween.IsKilled || to < e.Start) continue;
                if (tween.IsComplete && from >= e.End) continue;
                tween.Render(to - e.Start, forceEnd: false);
            }
        }
        else
        {
            for (var i = _entries.Count - 1; i >= 0; i--)
            {
                var tween = _entries[i].Tween;
                if (tween == null || tween.IsKilled || !tween.HasStarted) continue;
                // Only children whose span the play head crosses: the others already show the right value.
                if (from <= _entries[i].Start || to >= _entries[i].End) continue;
                tween.Render(Math.Max(0, to - _entries[i].Start), forceEnd: false);
            }
        }
    }

    protected override void OnKilled()
    {
        foreach (var e in _entries)
        {
            if (e.Tween is { IsKilled: false } t) t.Kill();
        }
    }

    /// <summary>Kills the children that animate the target; the rest of the sequence plays on.</summary>
    internal int KillChildrenOf(object target, bool complete)
    {
        var count = 0;
        foreach (var e in _entries)
        {
            if (e.Tween is not { IsKilled: false } t) continue;
            if (ReferenceEquals(t.Target, target))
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

    internal bool HasChildOf(object target)
    {
        foreach (var e in _entries)
        {
            if (e.Tween is not { IsActive: true } t) continue;
            if (ReferenceEquals(t.Target, target) || t is Sequence s && s.HasChildOf(target)) return true;
        }
        return false;
    }
}
